using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Rendering;

/// <summary>The one directional light. The renderer uses the first enabled one; none means a default sun.</summary>
public sealed class Light : Behaviour
{
    protected internal override void OnEnable() => Registry<Light>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<Light>.Of(Runtime).Leave(this);

    /// <summary>The way the light travels (from the sun towards the ground).</summary>
    public Vector3 direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 0.85f;

    /// <summary>The first enabled light on an active object.</summary>
    public static Light? Find(Runtime rt) => Registry<Light>.Of(rt).First();
}

/// <summary>What shines in the sky, where the light comes from.</summary>
public enum SkyBody { None, Sun, Moon }

/// <summary>
/// A colour grade: saturation about each colour's own grey, then a gain and a lift per
/// channel. It is affine, so grading a mix is mixing the graded: shaders grade their colours
/// before the fog and the fog colour itself, and the result is the graded picture.
/// </summary>
public readonly record struct ColorGrade(Color Gain, float Saturation, Color Lift)
{
    public static readonly ColorGrade None = new(Color.white, 1f, new Color(0f, 0f, 0f, 0f));

    public Color Apply(Color c)
    {
        float grey = 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
        return new Color(
            (grey + (c.r - grey) * Saturation) * Gain.r + Lift.r,
            (grey + (c.g - grey) * Saturation) * Gain.g + Lift.g,
            (grey + (c.b - grey) * Saturation) * Gain.b + Lift.b,
            c.a);
    }
}

/// <summary>
/// Scene-wide look: ambient light, sky colour and distance fog. Content switches these at
/// run time (fog on in a swamp level, off in the menu). The first enabled one counts.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    protected internal override void OnEnable() => Registry<RenderSettings>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<RenderSettings>.Of(Runtime).Leave(this);

    public Color ambientLight = new(0.36f, 0.38f, 0.44f);
    public Color skyColor = new(0.55f, 0.74f, 0.92f);
    /// <summary>The sky straight overhead; it pales into <see cref="skyColor"/> and then the haze at the horizon.</summary>
    public Color skyZenithColor = new(0.36f, 0.56f, 0.86f);
    /// <summary>Drawn where the light comes from (against the light's direction).</summary>
    public SkyBody skyBody = SkyBody.Sun;
    public Color skyBodyColor = new(1f, 0.97f, 0.88f);
    /// <summary>Across the sky, in degrees.</summary>
    public float skyBodySize = 5f;
    /// <summary>
    /// Highest the disc is drawn above the horizon, in degrees, whatever the light's height:
    /// the camera looks down on the fight and would never see a high sun.
    /// </summary>
    public float skyBodyMaxElevation = 12f;
    public bool fog = true;
    public Color fogColor = new(0.7f, 0.8f, 0.88f);
    public float fogStartDistance = 40f;
    public float fogEndDistance = 160f;
    /// <summary>The colour grade over everything lit: see <see cref="ColorGrade"/>.</summary>
    public ColorGrade grade = ColorGrade.None;

    public static RenderSettings? Find(Runtime rt) => Registry<RenderSettings>.Of(rt).First();
}

/// <summary>
/// Mist lying low over the ground: thickest at <see cref="floor"/> and thinning with height,
/// so what stands in it (ground, water, creatures) fades into it and the view from above
/// sees over it. The renderer uses the densest enabled one.
/// </summary>
public sealed class FogVolume : Behaviour
{
    protected internal override void OnEnable() => Registry<FogVolume>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<FogVolume>.Of(Runtime).Leave(this);

    /// <summary>Its colour; null takes the scene's fog colour.</summary>
    public Color? color;
    /// <summary>How much of the view a metre of it hides at its floor (0.02: a fifth over ten metres).</summary>
    public float density = 0.01f;
    /// <summary>How fast it thins upward: each metre up keeps e^-falloff of it.</summary>
    public float falloff = 0.3f;
    /// <summary>World height of its floor.</summary>
    public float floor;

    /// <summary>The densest enabled one on an active object, or null.</summary>
    public static FogVolume? Densest(Runtime rt)
    {
        var items = Registry<FogVolume>.Of(rt).Items;
        FogVolume? best = null;
        for (int i = 0; i < items.Count; i++)
            if (items[i].isActiveAndEnabled && (best == null || items[i].density > best.density)) best = items[i];
        return best;
    }
}
