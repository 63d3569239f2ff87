using System.Numerics;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The pieces of GLSL every lit shader shares: the light, the colour grade and the fog. Each
/// shader pastes the ones it reads, so a uniform is declared, and the fog worked out, in one
/// place (<see cref="SceneRenderer"/> sets the same names on every shader).
/// </summary>
internal static class ShaderSnippets
{
    public const string LightUniforms = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;

        """;

    /// <summary>The stage's colour grade; the fog colours come graded already.</summary>
    public const string Grade = """
        uniform vec3 gradeGain;
        uniform vec3 gradeLift;
        uniform float gradeSat;
        vec3 graded(vec3 c)
        {
            float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
            return (vec3(grey) + (c - vec3(grey)) * gradeSat) * gradeGain + gradeLift;
        }

        """;

    /// <summary>
    /// The distance haze and the mist that lies low over the ground, as one colour and how much
    /// of it (alpha) lies between the eye and a point. The mist thins with height, so its depth
    /// along a ray is worked out exactly instead of sampled: a slope runs into it, the
    /// creatures' legs stand in it, a look down from above sees little of it.
    /// Needs <c>viewPos</c> from <see cref="LightUniforms"/>.
    /// </summary>
    public const string Fog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        // density a metre at its floor, how fast it thins a metre up, the floor's height
        uniform vec3 mist;
        // its density at the eye's height (see ShaderSnippets.MistAtEye): the same for every vertex
        uniform float mistAtEye;
        uniform vec3 mistColor;
        vec4 fogAt(vec3 world)
        {
            vec3 ray = world - viewPos;
            float d = length(ray);
            float far = fogOn * clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            float low = 0.0;
            if (mist.x > 0.0)
            {
                float dy = ray.y * mist.y;
                float along = abs(dy) > 0.0001 ? (1.0 - exp(-dy)) / dy : 1.0;
                float depth = mistAtEye * d * along;
                low = 1.0 - exp(-min(depth, 20.0));
            }
            float f = 1.0 - (1.0 - far) * (1.0 - low);
            return vec4(mix(fogColor, mistColor, low / max(far + low, 0.0001)), f);
        }

        """;

    /// <summary>The mist's density at the eye's height, for <c>mistAtEye</c>: worked out once a frame, not once a vertex.</summary>
    public static float MistAtEye(Vector3 mist, Vector3 eye) => mist.X > 0f ? mist.X * MathF.Exp(-mist.Y * (eye.Y - mist.Z)) : 0f;

    /// <summary>The fog's uniforms and <c>fogAt</c>, with the light's (for the eye's place).</summary>
    public const string LightAndFog = LightUniforms + Fog;
}
