using System.Numerics;
using Silverback.Game.Animation;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Content;

/// <summary>Body plans the bosses and animals are built on.</summary>
public enum BodyPlan { Quadruped, Dinosaur, Humanoid, Reptile }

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

    /// <summary>A boss or animal of the given body plan and colours, about one unit tall before scaling.</summary>
    public static Model Creature(string name, BodyPlan plan, Color main, Color accent, CreatureExtras extras = CreatureExtras.None)
    {
        var m = new Model(name) { Style = CreaturePoses.Plain };
        switch (plan)
        {
            case BodyPlan.Quadruped: Quadruped(m, main, accent, extras); break;
            case BodyPlan.Dinosaur: Dinosaur(m, main, accent, extras); break;
            case BodyPlan.Reptile: Reptile(m, main, accent); break;
            default: Humanoid(m, main, accent, extras); break;
        }
        return m;
    }

    private static void Quadruped(Model m, Color main, Color accent, CreatureExtras x)
    {
        m.Capsule(V(0, 1.1f, 0), V(0.9f, 2.0f, 0.9f), main, PartRole.Body);
        m.RotateLast(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        m.Sphere(V(0, 1.45f, 1.15f), V(0.7f, 0.65f, 0.75f), main, PartRole.Head);
        m.Box(V(0, 1.3f, 1.5f), V(0.4f, 0.3f, 0.4f), accent, PartRole.Jaw);
        if (x.HasFlag(CreatureExtras.Mane)) m.Sphere(V(0, 1.5f, 0.95f), V(1.1f, 1.1f, 0.6f), accent, PartRole.Head);
        if (x.HasFlag(CreatureExtras.Horn)) m.Add(PrimitiveKind.Cone, V(0, 1.7f, 1.55f), V(0.18f, 0.5f, 0.18f), Color.FromHex(0xEEE8D5), PartRole.Head, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f));
        if (x.HasFlag(CreatureExtras.Ears))
        {
            m.Sphere(V(-0.25f, 1.78f, 1.1f), V(0.2f, 0.2f, 0.1f), main, PartRole.Head);
            m.Sphere(V(0.25f, 1.78f, 1.1f), V(0.2f, 0.2f, 0.1f), main, PartRole.Head);
        }
        float legH = 0.75f;
        m.Add(PrimitiveKind.Capsule, V(-0.3f, legH * 0.5f, 0.65f), V(0.28f, legH + 0.2f, 0.28f), main, PartRole.LegFrontLeft, pivot: V(-0.3f, legH, 0.65f));
        m.Add(PrimitiveKind.Capsule, V(0.3f, legH * 0.5f, 0.65f), V(0.28f, legH + 0.2f, 0.28f), main, PartRole.LegFrontRight, pivot: V(0.3f, legH, 0.65f));
        m.Add(PrimitiveKind.Capsule, V(-0.3f, legH * 0.5f, -0.65f), V(0.3f, legH + 0.2f, 0.3f), main, PartRole.LegBackLeft, pivot: V(-0.3f, legH, -0.65f));
        m.Add(PrimitiveKind.Capsule, V(0.3f, legH * 0.5f, -0.65f), V(0.3f, legH + 0.2f, 0.3f), main, PartRole.LegBackRight, pivot: V(0.3f, legH, -0.65f));
        m.Add(PrimitiveKind.Cylinder, V(0, 1.15f, -1.35f), V(0.1f, 0.8f, 0.1f), accent, PartRole.Tail, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.0f), V(0, 1.2f, -1.0f));
    }

    private static void Dinosaur(Model m, Color main, Color accent, CreatureExtras x)
    {
        m.Sphere(V(0, 1.6f, 0), V(1.0f, 1.1f, 1.8f), main, PartRole.Body);
        m.Sphere(V(0, 1.5f, 0.35f), V(0.75f, 0.8f, 1.0f), accent, PartRole.Body);
        m.Add(PrimitiveKind.Capsule, V(0, 2.1f, 0.95f), V(0.45f, 0.9f, 0.45f), main, PartRole.Head, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f), V(0, 1.8f, 0.8f));
        m.Box(V(0, 2.55f, 1.45f), V(0.6f, 0.5f, 0.95f), main, PartRole.Head);
        m.Box(V(0, 2.25f, 1.45f), V(0.55f, 0.2f, 0.85f), accent, PartRole.Jaw);
        m.Sphere(V(-0.24f, 2.7f, 1.55f), V(0.1f, 0.1f, 0.1f), Color.FromHex(0xF2C230), PartRole.Head);
        m.Sphere(V(0.24f, 2.7f, 1.55f), V(0.1f, 0.1f, 0.1f), Color.FromHex(0xF2C230), PartRole.Head);
        if (x.HasFlag(CreatureExtras.Sail)) m.Box(V(0, 2.5f, -0.1f), V(0.08f, 1.1f, 1.5f), Color.FromHex(0xB5482E), PartRole.Body);
        if (x.HasFlag(CreatureExtras.Horn))
        {
            m.Add(PrimitiveKind.Cone, V(-0.2f, 2.9f, 1.3f), V(0.14f, 0.35f, 0.14f), accent, PartRole.Head);
            m.Add(PrimitiveKind.Cone, V(0.2f, 2.9f, 1.3f), V(0.14f, 0.35f, 0.14f), accent, PartRole.Head);
        }
        m.Add(PrimitiveKind.Capsule, V(-0.3f, 1.6f, 0.75f), V(0.14f, 0.55f, 0.14f), main, PartRole.ArmLeft, pivot: V(-0.3f, 1.85f, 0.75f));
        m.Add(PrimitiveKind.Capsule, V(0.3f, 1.6f, 0.75f), V(0.14f, 0.55f, 0.14f), main, PartRole.ArmRight, pivot: V(0.3f, 1.85f, 0.75f));
        m.Add(PrimitiveKind.Capsule, V(-0.4f, 0.6f, -0.1f), V(0.38f, 1.4f, 0.42f), main, PartRole.LegBackLeft, pivot: V(-0.4f, 1.25f, -0.1f));
        m.Add(PrimitiveKind.Capsule, V(0.4f, 0.6f, -0.1f), V(0.38f, 1.4f, 0.42f), main, PartRole.LegBackRight, pivot: V(0.4f, 1.25f, -0.1f));
        m.Add(PrimitiveKind.Cone, V(0, 1.55f, -1.6f), V(0.55f, 1.9f, 0.55f), main, PartRole.Tail, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.45f), V(0, 1.6f, -0.8f));
    }

    private static void Reptile(Model m, Color main, Color accent)
    {
        m.Box(V(0, 0.45f, 0), V(0.9f, 0.5f, 2.2f), main, PartRole.Body);
        m.Box(V(0, 0.4f, 0.1f), V(0.8f, 0.3f, 2.0f), accent, PartRole.Body);
        m.Box(V(0, 0.55f, 1.45f), V(0.6f, 0.28f, 1.0f), main, PartRole.Head);
        m.Box(V(0, 0.38f, 1.45f), V(0.55f, 0.14f, 0.95f), accent, PartRole.Jaw);
        m.Sphere(V(-0.2f, 0.72f, 1.2f), V(0.12f, 0.12f, 0.12f), Color.FromHex(0xD8C040), PartRole.Head);
        m.Sphere(V(0.2f, 0.72f, 1.2f), V(0.12f, 0.12f, 0.12f), Color.FromHex(0xD8C040), PartRole.Head);
        m.Add(PrimitiveKind.Capsule, V(-0.55f, 0.2f, 0.7f), V(0.2f, 0.45f, 0.2f), main, PartRole.LegFrontLeft, pivot: V(-0.5f, 0.4f, 0.7f));
        m.Add(PrimitiveKind.Capsule, V(0.55f, 0.2f, 0.7f), V(0.2f, 0.45f, 0.2f), main, PartRole.LegFrontRight, pivot: V(0.5f, 0.4f, 0.7f));
        m.Add(PrimitiveKind.Capsule, V(-0.55f, 0.2f, -0.7f), V(0.22f, 0.45f, 0.22f), main, PartRole.LegBackLeft, pivot: V(-0.5f, 0.4f, -0.7f));
        m.Add(PrimitiveKind.Capsule, V(0.55f, 0.2f, -0.7f), V(0.22f, 0.45f, 0.22f), main, PartRole.LegBackRight, pivot: V(0.5f, 0.4f, -0.7f));
        m.Add(PrimitiveKind.Cone, V(0, 0.42f, -1.9f), V(0.45f, 1.6f, 0.3f), main, PartRole.Tail, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), V(0, 0.45f, -1.1f));
    }

    private static void Humanoid(Model m, Color main, Color accent, CreatureExtras x)
    {
        bool blocky = x.HasFlag(CreatureExtras.Stone);
        var torso = blocky ? PrimitiveKind.Box : PrimitiveKind.Capsule;
        m.Add(torso, V(0, 1.55f, 0), V(1.0f, 1.2f, 0.6f), main, PartRole.Body);
        m.Add(blocky ? PrimitiveKind.Box : PrimitiveKind.Sphere, V(0, 1.1f, 0), V(0.8f, 0.5f, 0.5f), accent, PartRole.Body);
        m.Add(blocky ? PrimitiveKind.Box : PrimitiveKind.Sphere, V(0, 2.45f, 0.05f), V(0.6f, 0.62f, 0.58f), main, PartRole.Head);
        if (x.HasFlag(CreatureExtras.OneEye))
        {
            m.Sphere(V(0, 2.55f, 0.32f), V(0.3f, 0.3f, 0.1f), Color.white, PartRole.Head);
            m.Sphere(V(0, 2.55f, 0.37f), V(0.13f, 0.13f, 0.05f), Color.FromHex(0x3355AA), PartRole.Head);
        }
        else
        {
            var eye = x.HasFlag(CreatureExtras.Glow) ? Color.FromHex(0xFFD21F) : Color.black;
            m.Sphere(V(-0.13f, 2.55f, 0.32f), V(0.1f, 0.1f, 0.05f), eye, PartRole.Head);
            m.Sphere(V(0.13f, 2.55f, 0.32f), V(0.1f, 0.1f, 0.05f), eye, PartRole.Head);
        }
        if (x.HasFlag(CreatureExtras.Ears))
        {
            m.Add(PrimitiveKind.Cone, V(-0.22f, 2.85f, 0f), V(0.16f, 0.35f, 0.1f), main, PartRole.Head);
            m.Add(PrimitiveKind.Cone, V(0.22f, 2.85f, 0f), V(0.16f, 0.35f, 0.1f), main, PartRole.Head);
        }
        if (x.HasFlag(CreatureExtras.Snout)) m.Box(V(0, 2.35f, 0.42f), V(0.28f, 0.22f, 0.35f), accent, PartRole.Jaw);
        else m.Box(V(0, 2.28f, 0.3f), V(0.3f, 0.1f, 0.08f), accent * 0.6f, PartRole.Jaw);
        var limb = blocky ? PrimitiveKind.Box : PrimitiveKind.Capsule;
        m.Add(limb, V(-0.7f, 1.45f, 0), V(0.32f, 1.25f, 0.32f), main, PartRole.ArmLeft, pivot: V(-0.7f, 2.05f, 0));
        m.Add(limb, V(0.7f, 1.45f, 0), V(0.32f, 1.25f, 0.32f), main, PartRole.ArmRight, pivot: V(0.7f, 2.05f, 0));
        m.Add(limb, V(-0.28f, 0.5f, 0), V(0.36f, 1.05f, 0.36f), accent, PartRole.LegBackLeft, pivot: V(-0.28f, 1.0f, 0));
        m.Add(limb, V(0.28f, 0.5f, 0), V(0.36f, 1.05f, 0.36f), accent, PartRole.LegBackRight, pivot: V(0.28f, 1.0f, 0));
        if (x.HasFlag(CreatureExtras.Club)) m.Add(PrimitiveKind.Cylinder, V(0.75f, 0.7f, 0.3f), V(0.22f, 1.1f, 0.22f), Color.FromHex(0x6B4A2B), PartRole.ArmRight);
    }

    private static void RotateLast(this Model m, Quaternion rotation)
    {
        var last = m.Parts[^1];
        last.Rotation = rotation;
        m.MarkChanged();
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

    public static Model Marker(Color c)
    {
        var m = new Model("Marker");
        m.Cylinder(V(0, 0.05f, 0), V(1.2f, 0.1f, 1.2f), c);
        return m;
    }
}

[Flags]
public enum CreatureExtras
{
    None = 0,
    Mane = 1,
    Horn = 2,
    Ears = 4,
    Sail = 8,
    OneEye = 16,
    Stone = 32,
    Glow = 64,
    Snout = 128,
    Club = 256,
}
