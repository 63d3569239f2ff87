using System.Numerics;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>What some levels switch on over their stage: the mist and the poison.</summary>
internal sealed record Weather(GameObject Fog, GameObject Poison);

/// <summary>
/// Sky, sun and ground belong to each stage (see <see cref="StageBuilder"/>); the fog of the
/// levels that have it is mist round the fighting ground, and the poison a low green haze
/// with spores drifting in it.
/// </summary>
internal static class WeatherBuilder
{
    /// <summary>The colour of the poison's haze.</summary>
    public static readonly Color PoisonHaze = new(0.46f, 0.72f, 0.3f);

    public static Weather Build(Runtime rt, StageManager sm)
    {
        var fog = new GameObject(rt, "Fog");
        FillMist(rt, fog);
        sm.Fog = fog;

        // the poison of some levels: a sickly haze and drifting spores
        var poison = new GameObject(rt, "Poision");
        for (int k = 0; k < 24; k++)
        {
            var spore = new GameObject(rt, "Spore");
            spore.transform.SetParent(poison.transform, false);
            float a = k * 0.7f;
            spore.transform.localPosition = new Vector3(MathF.Cos(a) * (8f + k * 2.2f), 2.5f + (k % 4), MathF.Sin(a) * (8f + k * 2.2f) + 10f);
            var b = spore.AddComponent<Billboard>();
            b.shape = BillboardShape.Puff;
            b.color = new Color(0.45f, 0.9f, 0.3f, 0.5f);
            b.size = new Vector2(2.5f, 2.5f);
            b.destroyWhenDone = false;
        }
        // the haze itself: green and thick down where the gorilla fights, thinning fast above
        var haze = poison.AddComponent<FogVolume>();
        haze.color = PoisonHaze;
        haze.density = 0.05f;
        haze.falloff = 0.6f;
        haze.floor = StageLooks.MistFloor;
        poison.SetActive(false);
        sm.Poision = poison;
        return new Weather(fog, poison);
    }

    /// <summary>
    /// The fog of the levels that have it: banks of mist drifting round the fighting ground,
    /// on top of each stage's own distance haze.
    /// </summary>
    private static void FillMist(Runtime rt, GameObject fog)
    {
        for (int k = 0; k < 28; k++)
        {
            var bank = new GameObject(rt, "Mist");
            bank.transform.SetParent(fog.transform, false);
            float a = k * 0.9f, r = 52f + (k * 7) % 40;
            bank.transform.localPosition = new Vector3(MathF.Cos(a) * r, 1.6f + (k % 3) * 0.9f, MathF.Sin(a) * r + GameplayScene.ArenaCentre.Z);
            // a bank is a few soft puffs at different depths, so it has a body as the view moves
            for (int n = 0; n < 3; n++)
            {
                var puff = new GameObject(rt, "MistPuff");
                puff.transform.SetParent(bank.transform, false);
                float side = (n - 1) * 4.5f, deep = ((n + k) % 3 - 1) * 3f;
                puff.transform.localPosition = new Vector3(MathF.Sin(a) * side + MathF.Cos(a) * deep, (n % 2) * 0.7f, -MathF.Cos(a) * side + MathF.Sin(a) * deep);
                var b = puff.AddComponent<Billboard>();
                b.shape = BillboardShape.Puff;
                b.color = new Color(0.9f, 0.93f, 0.95f, 0.2f);
                b.size = new Vector2(10f + n * 1.5f, 5.5f + (n % 2) * 1.2f);
                b.destroyWhenDone = false;
            }
        }
    }
}
