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

    public static RenderSettings? Find(Runtime rt) => Registry<RenderSettings>.Of(rt).First();
}
