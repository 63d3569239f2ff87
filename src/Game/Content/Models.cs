using System.Numerics;
using Silverback.Game.Animation;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>The characters of the game, built from primitive parts (origin at the feet, facing +Z).</summary>
public static class Models
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Color Hex(uint rgb) => Color.FromHex(rgb);

    /// <summary>
    /// A gorilla: a massive chest and shoulders, long arms it knuckle-walks on, short legs, a
    /// crested head with a heavy brow and a bare face and chest.
    /// </summary>
    public static Model Gorilla(string name, Color fur, Color skin)
    {
        var dark = fur * 0.7f;
        var m = new Model(name) { Style = CreaturePoses.Ape };
        m.Blob(V(0, 1.2f, -0.2f), V(1.15f, 1.1f, 1.05f), fur, PartRole.Body);
        m.Blob(V(0, 1.58f, 0.12f), V(1.45f, 0.95f, 1.05f), fur, PartRole.Body, ModelKit.Pitch(0.25f)); // shoulders
        m.Blob(V(0, 1.35f, 0.5f), V(0.78f, 0.75f, 0.32f), skin, PartRole.Body);                         // chest
        m.Blob(V(0, 0.95f, -0.15f), V(0.9f, 0.6f, 0.8f), dark, PartRole.Body);
        // the head, with the tall crest of a grown male and the bare face
        var neck = V(0, 1.8f, 0.4f);
        m.Blob(V(0, 2.02f, 0.5f), V(0.6f, 0.58f, 0.58f), fur, PartRole.Head, pivot: neck);
        m.Blob(V(0, 2.26f, 0.38f), V(0.34f, 0.4f, 0.5f), fur, PartRole.Head);
        m.Blob(V(0, 1.97f, 0.76f), V(0.46f, 0.4f, 0.24f), skin, PartRole.Head);
        m.Block(V(0, 2.14f, 0.78f), V(0.5f, 0.1f, 0.14f), dark, PartRole.Head);
        m.Eyes(V(0.11f, 2.06f, 0.87f), 0.07f, Hex(0x3A1E0E));
        m.Blob(V(0, 1.94f, 0.9f), V(0.2f, 0.1f, 0.06f), skin * 0.6f, PartRole.Head);
        m.Block(V(0, 1.82f, 0.78f), V(0.34f, 0.1f, 0.18f), skin * 0.8f, PartRole.Jaw);
        foreach (float x in new[] { -1f, 1f })
        {
            var arm = x < 0 ? PartRole.ArmLeft : PartRole.ArmRight;
            var sh = V(0.76f * x, 1.72f, 0.38f);
            m.Limb(arm, fur, (sh, 0.27f), (V(0.86f * x, 1.0f, 0.5f), 0.22f), (V(0.82f * x, 0.32f, 0.56f), 0.19f));
            m.Blob(V(0.82f * x, 0.16f, 0.6f), V(0.38f, 0.26f, 0.42f), dark, arm, pivot: sh);
            var leg = x < 0 ? PartRole.LegBackLeft : PartRole.LegBackRight;
            var hip = V(0.34f * x, 0.95f, -0.3f);
            m.Limb(leg, fur, (hip, 0.24f), (V(0.38f * x, 0.5f, -0.16f), 0.2f), (V(0.36f * x, 0.14f, -0.3f), 0.15f));
            m.Blob(V(0.36f * x, 0.07f, -0.18f), V(0.3f, 0.14f, 0.44f), skin * 0.7f, leg, pivot: hip);
        }
        return m;
    }

    /// <summary>A flat disc of the player's colour laid under a gorilla, so it reads on any ground.</summary>
    public static Model Halo(Color c)
    {
        var m = new Model("Halo") { Style = PoseStyle.Still };
        // a ring: a bright disc with a darker one laid just over its middle
        m.Cylinder(V(0, 0.04f, 0), V(2.3f, 0.03f, 2.3f), c);
        m.Cylinder(V(0, 0.05f, 0), V(1.9f, 0.03f, 1.9f), c * 0.35f);
        return m;
    }

    public static Model Tree(Color leaves)
    {
        var m = new Model("Tree");
        m.Cylinder(V(0, 1.5f, 0), V(0.4f, 3f, 0.4f), Color.FromHex(0x6B4A2B));
        m.Cone(V(0, 3.6f, 0), V(2.4f, 2.6f, 2.4f), leaves);
        m.Cone(V(0, 4.9f, 0), V(1.7f, 2.0f, 1.7f), leaves * 1.1f);
        return m;
    }

    public static Model Rock(Color c)
    {
        var m = new Model("Rock");
        m.Sphere(V(0, 0.4f, 0), V(1.6f, 1.0f, 1.3f), c);
        m.Sphere(V(0.5f, 0.3f, 0.3f), V(0.9f, 0.7f, 0.8f), c * 0.9f);
        return m;
    }
}
