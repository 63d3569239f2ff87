/*
 * Turns a stage's place name into a new model of its landmark. The lookup matches the name
 * exactly, case included, and calls one builder with that place's colours; a name with no arm
 * yields null, so a renamed place loses its landmark without an error. Each builder starts from an
 * empty still model and adds parts as if the ground were at height zero, shading them by scaling
 * the colours it was given. The finished model then passes through one shared step that lowers it
 * into the ground. Nothing is cached or shared between calls.
 */
using System.Numerics;
using Silverback.Platform.Rendering;
using static Silverback.Game.Content.ModelKit;

namespace Silverback.Game.Content;

/// <summary>
/// One big thing per stage that stands behind the fight and says where you are at a glance: a
/// baobab on the savanna, a fire lookout in the pine forest, a temple in the jungle. A dozen
/// primitives each, in metres; never posed.
/// </summary>
public static class Landmarks
{
    /// <summary>
    /// Each builder gets its model here, so the still pose is set in one place and no landmark can
    /// miss it.
    /// </summary>
    private static Model Still(string name) => new(name) { Style = PoseStyle.Still };

    /// <summary>The landmark of a place, or null for a place without one.</summary>
    public static Model? For(StageLook look) => Sunk(look.Place switch
    {
        "Savanna" => Baobab(Hex(0x8A7460), Hex(0x6E8A34)),
        "Pine forest" => Lookout(Hex(0x6A4A30), Hex(0x4A3A2E)),
        "Jungle" => Temple(Hex(0x7A7E66), Hex(0x3E7A2A)),
        "Open grassland" => Windmill(Hex(0xE8E0D0), Hex(0x8A4A3A)),
        "River delta" => StiltHut(Hex(0x8A6A44), Hex(0xC8B070)),
        "Mangrove swamp" => Mangrove(Hex(0x4A3E2C), Hex(0x4E6A32)),
        "Moonlit forest" => Chapel(Hex(0x6A6E7A), Hex(0x2E3244)),
        "Elephant grassland" => Termites(Hex(0xB8764A)),
        "Mesa scrubland" => Arch(Hex(0xB06A44)),
        "Volcanic badlands" => Spires(Hex(0x2A2426), Hex(0xFF7A2A)),
        "Toxic quarry" => Derrick(Hex(0xB08A2A), Hex(0x5A5A58)),
        "Jungle meadow" => Kapok(Hex(0x7A6A58), Hex(0x2E7A2A)),
        "Blighted highlands" => Skull(Hex(0xD8D0C0), Hex(0x2A2420)),
        "Red canyon" => Hoodoos(Hex(0xC0784A), Hex(0x8A4A2E)),
        "Poison bog" => Toadstool(Hex(0xD8D0B0), Hex(0x9A3AA8)),
        "Bamboo grassland" => Pagoda(Hex(0xB8342A), Hex(0x3A3A3E)),
        "Cursed pass" => Gate(Hex(0x5A6068), Hex(0x8AFF5A)),
        "Prehistoric valley" => Ribs(Hex(0xE0D8C4)),
        "Goblin wasteland" => Tower(Hex(0x3A3444), Hex(0x9A5AE8)),
        _ => null,
    });

    /// <summary>Set a little into the ground, so it stands in a slope without a gap under its downhill side.</summary>
    private static Model? Sunk(Model? m)
    {
        // A place without a landmark arrives as null from the lookup's default arm and leaves the
        // same way.
        if (m == null) return null;
        // Moves the parts in place, so it must run once per model: a second pass would sink it 1.6
        // m. The baobab's trunk, built from 0 to 10, ends up from -0.8 to 9.2. Builders therefore
        // keep their feet at 0 and leave the sinking to this step.
        foreach (var part in m.Parts) part.Position -= new Vector3(0f, 0.8f, 0f);
        return m;
    }

    private static Model Baobab(Color bark, Color leaves)
    {
        var m = Still("Baobab");
        m.Cylinder(V(0, 5f, 0), V(5.5f, 10f, 5.5f), bark);
        m.Blob(V(0, 0.6f, 0), V(7f, 2f, 7f), bark * 0.9f);
        for (int k = 0; k < 6; k++)
        {
            // Six limbs 60 degrees apart, turned 0.3 radians so that none lines up with an axis.
            float a = k * MathF.PI / 3f + 0.3f;
            // Odd limbs end 1.2 m higher than even ones, at 14.7 against 13.5, which breaks up the
            // crown's outline.
            var tip = V(MathF.Cos(a) * 5.5f, 13.5f + (k % 2) * 1.2f, MathF.Sin(a) * 5.5f);
            // Limbs start at 9.5, half a metre inside the trunk's top at 10, so no gap shows at
            // the joint.
            m.Bone(V(0, 9.5f, 0), tip, 0.7f, bark * 1.05f);
            m.Blob(tip + V(0, 0.6f, 0), V(4.2f, 1.6f, 4.2f), leaves * (0.9f + 0.05f * k));
        }
        return m;
    }

    private static Model Lookout(Color wood, Color roof)
    {
        // a fire lookout on four legs over the trees
        var m = Still("Lookout");
        for (int k = 0; k < 4; k++)
        {
            // The two low bits of k choose the corner: bit 0 the side in x, bit 1 the side in z.
            // So k = 0 to 3 gives (-,-), (+,-), (-,+), (+,+).
            float x = (k & 1) == 0 ? -2.4f : 2.4f, z = (k & 2) == 0 ? -2.4f : 2.4f;
            // The legs lean inwards to 0.55 of their spread, from 2.4 to 1.32, and stop at 16, the
            // underside of the platform.
            m.Bone(V(x, 0, z), V(x * 0.55f, 16f, z * 0.55f), 0.25f, wood);
        }
        // The two braces mirror each other in x, so they cross on the tower's axis at a height of
        // about 7.
        m.Bone(V(-2.4f, 5f, -2.4f), V(2.2f, 9f, 2.2f), 0.12f, wood * 0.9f);
        m.Bone(V(2.4f, 5f, -2.4f), V(-2.2f, 9f, 2.2f), 0.12f, wood * 0.9f);
        m.Block(V(0, 16.2f, 0), V(4.6f, 0.4f, 4.6f), wood * 0.85f);
        m.Block(V(0, 17.6f, 0), V(3.6f, 2.4f, 3.6f), wood * 1.2f);
        // The window band is 0.1 wider than the cabin, so it stands 0.05 proud on each side; at
        // equal width its faces would coincide with the walls.
        m.Block(V(0, 17.8f, 0), V(3.7f, 0.9f, 3.7f), Hex(0xE8D89A));
        m.Cone(V(0, 20f, 0), V(5.4f, 2.6f, 5.4f), roof);
        return m;
    }

    private static Model Temple(Color stone, Color moss)
    {
        // a stepped temple, half taken back by the jungle
        var m = Still("Temple");
        // Each tier is 3 m high and starts where the last one ends, while the width drops by 4.5:
        // 20, 15.5, 11, 6.5. The top tier ends at 12, which is where the shrine above begins; a
        // change to the tier count or height has to move the shrine too.
        for (int k = 0; k < 4; k++)
            m.Block(V(0, 1.5f + k * 3f, 0), V(20f - k * 4.5f, 3f, 20f - k * 4.5f), stone * (1f - 0.05f * k));
        m.Block(V(0, 13.5f, 0), V(4f, 3f, 4f), stone * 0.85f);
        // The shrine's face is at z = 2, so this thin dark slab shows 0.06 in front of it as a
        // doorway.
        m.Block(V(0, 13.2f, 2.01f), V(1.4f, 2f, 0.1f), Hex(0x1A1A14));
        m.Block(V(0, 6f, -9f), V(4f, 12f, 4f), stone * 0.92f, rotation: Pitch(0.62f));
        m.Blob(V(6f, 4.5f, 5f), V(6f, 3f, 6f), moss);
        m.Blob(V(-6f, 7.5f, -3f), V(4f, 2.5f, 5f), moss * 1.1f);
        return m;
    }

    private static Model Windmill(Color wall, Color roof)
    {
        var m = Still("Windmill");
        m.Cylinder(V(0, 6f, 0), V(5f, 12f, 5f), wall);
        m.Cone(V(0, 13.6f, 0), V(5.8f, 3.2f, 5.8f), roof);
        m.Cylinder(V(0, 12.5f, -2.9f), V(0.8f, 0.8f, 1.2f), roof * 0.8f);
        for (int k = 0; k < 4; k++)
        {
            // Four sails a quarter turn apart, offset by 0.4 radians so they don't stand as an
            // upright cross.
            float a = k * MathF.PI / 2f + 0.4f;
            // A sail's long side is its y axis, which already points at 90 degrees, so it turns by
            // a - 90 degrees to lie along its radius. It reaches from 0.25 to 7.75 m out from the
            // hub, leaving the lowest possible tip at 4.75, clear of the ground. At z = -3.4 the
            // sails also clear the roof's 2.9 m radius.
            m.Block(V(MathF.Cos(a) * 4f, 12.5f + MathF.Sin(a) * 4f, -3.4f), V(1.3f, 7.5f, 0.15f), Hex(0xD8CFB8), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a - MathF.PI / 2f));
        }
        m.Block(V(0, 1.3f, -2.5f), V(1.3f, 2.6f, 0.2f), roof * 0.6f);
        return m;
    }

    private static Model StiltHut(Color wood, Color thatch)
    {
        var m = Still("StiltHut");
        // k % 3 picks the post's x (-3, 0 or 3) and k < 3 its row, giving two rows of three. The
        // posts end at 5, the underside of the deck.
        for (int k = 0; k < 6; k++)
            m.Cylinder(V(-3f + (k % 3) * 3f, 2.5f, k < 3 ? -2.5f : 2.5f), V(0.4f, 5f, 0.4f), wood * 0.8f);
        m.Block(V(0, 5.2f, 0), V(8f, 0.4f, 6.5f), wood);
        m.Block(V(0, 7f, 0), V(6.5f, 3.2f, 5f), wood * 1.15f);
        m.Block(V(0, 10f, -1.5f), V(8f, 0.35f, 4.2f), thatch, rotation: Pitch(0.55f));
        m.Block(V(0, 10f, 1.5f), V(8f, 0.35f, 4.2f), thatch * 0.92f, rotation: Pitch(-0.55f));
        // The walkway runs from z = -11 to -3, reaching 0.25 under the deck's edge at -3.25 so the
        // two join.
        m.Block(V(0, 5.2f, -7f), V(1.6f, 0.25f, 8f), wood * 0.9f);
        return m;
    }

    private static Model Mangrove(Color bark, Color leaves)
    {
        // a giant on arched roots, hung with moss
        var m = Still("Mangrove");
        for (int k = 0; k < 7; k++)
        {
            float a = k * MathF.Tau / 7f;
            var foot = V(MathF.Cos(a) * 7f, 0, MathF.Sin(a) * 7f);
            // Both halves of a root share this knee, which makes the arch; the upper halves all
            // meet at a height of 7.
            var knee = V(MathF.Cos(a) * 5f, 4.5f, MathF.Sin(a) * 5f);
            m.Bone(foot, knee, 0.45f, bark);
            m.Bone(knee, V(0, 7f, 0), 0.55f, bark);
        }
        // The trunk doesn't reach the ground: it starts at 6, a metre below where the roots meet,
        // so the joint is hidden and the tree stands on its roots.
        m.Bone(V(0, 6f, 0), V(0.6f, 15f, 0.3f), 1.3f, bark * 1.1f);
        m.Blob(V(0.5f, 16.5f, 0), V(14f, 5f, 12f), leaves);
        m.Blob(V(4f, 15f, 3f), V(7f, 3.5f, 6f), leaves * 0.85f);
        m.Bone(V(-4f, 14.5f, 2f), V(-4.2f, 10.5f, 2.2f), 0.35f, Hex(0x7A8A5A));
        m.Bone(V(3f, 14.5f, -3f), V(3.1f, 11f, -3.2f), 0.3f, Hex(0x7A8A5A));
        return m;
    }

    private static Model Chapel(Color stone, Color roof)
    {
        // a ruined chapel: its bell tower still stands, its nave has fallen in
        var m = Still("Chapel");
        m.Block(V(0, 8f, 0), V(4.5f, 16f, 4.5f), stone);
        m.Spike(V(0, 16f, 0), V(0, 22f, 0), 3.4f, roof);
        m.Block(V(0, 13f, -2.26f), V(1.4f, 2.2f, 0.1f), Hex(0xE8D890));
        // The nave's walls are 6, 4 and 2.4 m high, and each is centred at half its height to
        // stand on the ground. Change a height and its centre must change with it.
        m.Block(V(-5.5f, 3f, 3f), V(0.9f, 6f, 9f), stone * 0.9f);
        m.Block(V(5.5f, 2f, 3.5f), V(0.9f, 4f, 7f), stone * 0.85f);
        m.Block(V(0, 1.2f, 9f), V(9f, 2.4f, 0.9f), stone * 0.8f);
        m.Block(V(2f, 0.4f, 4f), V(3f, 0.8f, 2f), stone * 0.7f, rotation: Yaw(0.6f));
        return m;
    }

    private static Model Termites(Color earth)
    {
        var m = Still("TermiteMounds");
        m.Spike(V(0, 0, 0), V(0.4f, 11f, 0), 2.4f, earth);
        m.Spike(V(2.2f, 0, 1f), V(2.6f, 7f, 1.2f), 1.8f, earth * 0.9f);
        m.Spike(V(-2f, 0, -1.2f), V(-2.4f, 8.5f, -1f), 1.9f, earth * 1.08f);
        m.Spike(V(0.8f, 0, -2.4f), V(1f, 5f, -2.6f), 1.4f, earth * 0.95f);
        // A low mound over the spikes' feet joins the four into one colony.
        m.Blob(V(0, 0.5f, 0), V(8f, 2f, 7f), earth * 0.85f);
        return m;
    }

    private static Model Arch(Color rock)
    {
        var m = Still("Arch");
        m.Block(V(-7f, 7f, 0), V(4f, 14f, 5f), rock, rotation: Roll(0.08f));
        m.Block(V(7f, 7f, 0), V(4.5f, 14f, 5.5f), rock * 0.92f, rotation: Roll(-0.06f));
        // The span's underside is at 13.25, below the leg tops near 14, so it swallows their
        // tilted corners.
        m.Block(V(0, 15f, 0), V(19f, 3.5f, 5f), rock * 1.05f);
        m.Block(V(0, 17.2f, 0), V(12f, 1.2f, 4f), rock * 0.88f);
        m.Blob(V(-7f, 0.8f, 0), V(7f, 2f, 7f), rock * 0.8f);
        m.Blob(V(7f, 0.8f, 0), V(7f, 2f, 7f), rock * 0.8f);
        return m;
    }

    private static Model Spires(Color obsidian, Color glow)
    {
        // black glass spires, cracked with fire
        var m = Still("Spires");
        m.Spike(V(0, 0, 0), V(0.8f, 18f, 0.3f), 2.6f, obsidian);
        m.Spike(V(3.2f, 0, 1.4f), V(5f, 11f, 2f), 1.8f, obsidian * 1.2f);
        m.Spike(V(-3f, 0, -1f), V(-4.6f, 13f, -1.6f), 2f, obsidian * 0.9f);
        // The slab is 4.6 wide through a spire 2.6 wide at its base, so its edges stick out as a
        // glowing seam.
        m.Block(V(0.1f, 4f, 0), V(4.6f, 0.5f, 4.6f), glow, rotation: Yaw(0.5f));
        m.Block(V(3.5f, 3f, 1.5f), V(3f, 0.4f, 3f), glow * 0.9f, rotation: Yaw(-0.3f));
        m.Blob(V(0, 0.4f, 0), V(9f, 1.4f, 7f), glow * 0.55f);
        return m;
    }

    private static Model Derrick(Color steel, Color iron)
    {
        // the quarry's crane, its boom out over the pit, a bucket hanging
        var m = Still("Derrick");
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? -1.8f : 1.8f, z = (k & 2) == 0 ? -1.8f : 1.8f;
            m.Bone(V(x, 0, z), V(x * 0.4f, 17f, z * 0.4f), 0.2f, steel);
        }
        // Starts at 1 because a platform at 0 would lie on the ground. The widths 3.15, 2.7, 2.25
        // and 1.8 follow the legs' taper (about 3.17 apart at 3.4 m, 1.87 at 13.6 m), so a new leg
        // slope needs a new step here.
        for (int k = 1; k < 5; k++) m.Block(V(0, k * 3.4f, 0), V(3.6f - k * 0.45f, 0.25f, 3.6f - k * 0.45f), steel * 0.9f);
        m.Block(V(5.5f, 16.5f, 0), V(13f, 0.6f, 0.6f), steel, rotation: Roll(-0.12f));
        m.Block(V(0, 17.4f, 0), V(2f, 1.6f, 2f), iron);
        // The cable hangs from the boom at x = 11 and ends at 9, the top of the bucket.
        m.Bone(V(11f, 15.6f, 0), V(11f, 9f, 0), 0.06f, iron);
        m.Block(V(11f, 8.2f, 0), V(2f, 1.6f, 1.6f), iron * 0.9f);
        return m;
    }

    private static Model Kapok(Color bark, Color leaves)
    {
        // a jungle giant that stands far over the meadow, on buttress roots
        var m = Still("Kapok");
        m.Cylinder(V(0, 11f, 0), V(2.2f, 22f, 2.2f), bark);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5f;
            m.Block(V(MathF.Cos(a) * 2f, 2f, MathF.Sin(a) * 2f), V(0.5f, 4f, 3.5f), bark * 0.9f, rotation: Yaw(-a));
        }
        // The crown's underside is at 21, so it hides the trunk's flat top at 22.
        m.Blob(V(0, 23f, 0), V(16f, 4f, 14f), leaves);
        m.Blob(V(3f, 25f, 2f), V(9f, 3f, 8f), leaves * 1.12f);
        m.Blob(V(-4f, 22f, -2f), V(8f, 2.6f, 7f), leaves * 0.85f);
        return m;
    }

    private static Model Skull(Color bone, Color hollow)
    {
        // what is left of a cyclops before this one: one great eye socket
        var m = Still("GiantSkull");
        m.Blob(V(0, 6f, 0), V(11f, 10f, 10f), bone);
        // Nothing is carved out: the socket is a dark blob pushed about half a metre through the
        // front of the skull, and the smaller one below works the same way.
        m.Blob(V(0, 7f, 4.2f), V(4f, 3.6f, 2.4f), hollow);
        m.Blob(V(0, 3.8f, 4.5f), V(1.6f, 1.2f, 1f), hollow);
        m.Block(V(0, 1.6f, 3.4f), V(7f, 2.2f, 4f), bone * 0.9f, rotation: Pitch(0.2f));
        // The teeth point down to 0.8, exactly the depth the model is sunk, so their tips come to
        // rest at ground level.
        for (int k = 0; k < 5; k++) m.Spike(V(-2.4f + k * 1.2f, 2.4f, 5.2f), V(-2.4f + k * 1.2f, 0.8f, 5.4f), 0.35f, bone * 1.05f);
        return m;
    }

    private static Model Hoodoos(Color rock, Color band)
    {
        var m = Still("Hoodoos");
        for (int k = 0; k < 3; k++)
        {
            // Heights come out as 10, 15 and 13 for k = 0, 1, 2: the middle column is the tallest
            // and the outer two differ.
            float x = (k - 1) * 5f, h = 10f + (k == 1 ? 5f : k * 1.5f);
            m.Cylinder(V(x, h * 0.5f, k * 1.5f), V(2.2f, h, 2.2f), rock * (0.95f + 0.05f * k));
            m.Block(V(x, h * 0.45f, k * 1.5f), V(2.35f, 1f, 2.35f), band);
            // The capstone's underside is 0.1 below the column's top, so it sits on it without a
            // gap.
            m.Blob(V(x + 0.3f, h + 0.8f, k * 1.5f), V(4.2f, 1.8f, 3.6f), band * 1.1f);
        }
        return m;
    }

    private static Model Toadstool(Color stem, Color cap)
    {
        var m = Still("Toadstool");
        m.Cylinder(V(0, 7f, 0), V(3.2f, 14f, 3.2f), stem);
        m.Blob(V(0, 14.5f, 0), V(16f, 5f, 16f), cap);
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.Tau / 6f;
            // At 4.5 m out the cap's surface is about 16.57 high and a spot's top 16.65, so the
            // spots only just break through; a taller cap would bury them.
            m.Blob(V(MathF.Cos(a) * 4.5f, 16.2f, MathF.Sin(a) * 4.5f), V(1.8f, 0.9f, 1.8f), Hex(0xF0E8A0));
        }
        m.Blob(V(0, 12.8f, 0), V(12f, 1f, 12f), stem * 0.75f);
        return m;
    }

    private static Model Pagoda(Color lacquer, Color tiles)
    {
        var m = Still("Pagoda");
        for (int k = 0; k < 5; k++)
        {
            // Each storey is 1.1 narrower than the one below, from 7 down to 2.6, and its roof
            // overhangs it by 1.6 on each side.
            float w = 7f - k * 1.1f, y = k * 3.6f;
            m.Block(V(0, y + 1.4f, 0), V(w, 2.8f, w), lacquer);
            m.Block(V(0, y + 3.1f, 0), V(w + 3.2f, 0.55f, w + 3.2f), tiles);
        }
        m.Spike(V(0, 18.3f, 0), V(0, 22f, 0), 0.5f, Hex(0xD8B040));
        m.Block(V(0, 0.3f, 0), V(10f, 0.6f, 10f), Hex(0x9A9A90));
        return m;
    }

    private static Model Gate(Color stone, Color curse)
    {
        // the pass's gate, with the curse burning green over it
        var m = Still("CursedGate");
        m.Block(V(-5f, 7f, 0), V(2.4f, 14f, 2.4f), stone);
        m.Block(V(5f, 7f, 0), V(2.4f, 14f, 2.4f), stone * 0.92f);
        m.Block(V(0, 14.6f, 0), V(14f, 1.6f, 3f), stone * 1.08f);
        m.Block(V(0, 12.4f, 0), V(11f, 0.8f, 2f), stone * 0.85f);
        m.Blob(V(0, 17.4f, 0), V(3.2f, 3.2f, 3.2f), curse);
        // A larger blob round the same centre forms the halo; its alpha of 0.35 is what keeps the
        // core inside from being hidden.
        m.Blob(V(0, 17.4f, 0), V(5f, 5f, 5f), curse with { a = 0.35f });
        m.Spike(V(-5f, 14f, 0), V(-5f, 17f, 0), 0.8f, stone * 0.8f);
        m.Spike(V(5f, 14f, 0), V(5f, 17f, 0), 0.8f, stone * 0.8f);
        return m;
    }

    private static Model Ribs(Color bone)
    {
        // the bones of something bigger than a tyrannosaur
        var m = Still("Ribcage");
        m.Bone(V(0, 5.5f, -9f), V(0, 6.5f, 9f), 0.7f, bone);
        for (int k = 0; k < 6; k++)
        {
            // The scale s peaks between the two middle ribs, at k = 2.5, so the cage narrows
            // evenly to both ends: 0.7, 0.82, 0.94, 0.94, 0.82, 0.7.
            float z = -7f + k * 2.6f, s = 1f - MathF.Abs(k - 2.5f) * 0.12f;
            // Each side is two bones that share an elbow at 3.5: out from the spine, then down and
            // slightly in to the ground. The shared point must stay equal in both calls or the rib
            // breaks.
            m.Bone(V(0, 6.2f, z), V(4.5f * s, 3.5f, z + 0.4f), 0.3f, bone * 0.95f);
            m.Bone(V(4.5f * s, 3.5f, z + 0.4f), V(3.8f * s, 0f, z + 0.6f), 0.28f, bone * 0.92f);
            m.Bone(V(0, 6.2f, z), V(-4.5f * s, 3.5f, z + 0.4f), 0.3f, bone * 0.95f);
            m.Bone(V(-4.5f * s, 3.5f, z + 0.4f), V(-3.8f * s, 0f, z + 0.6f), 0.28f, bone * 0.92f);
        }
        m.Blob(V(0, 2.4f, 11f), V(3.6f, 3f, 5.5f), bone * 1.03f);
        return m;
    }

    private static Model Tower(Color stone, Color crystal)
    {
        // the goblin king's tower, spiked, a crystal burning in its crown
        var m = Still("GoblinTower");
        m.Cylinder(V(0, 9f, 0), V(5f, 18f, 5f), stone);
        m.Cylinder(V(0, 18.8f, 0), V(7f, 1.6f, 7f), stone * 1.15f);
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.Tau / 6f;
            // The spikes start 0.2 inside the crown's top at 19.6 and lean outwards, from 3.2 to
            // 4.6 m off the axis, which leaves the middle free for the crystal.
            m.Spike(V(MathF.Cos(a) * 3.2f, 19.4f, MathF.Sin(a) * 3.2f), V(MathF.Cos(a) * 4.6f, 22.5f, MathF.Sin(a) * 4.6f), 0.5f, stone * 0.8f);
        }
        m.Spike(V(0, 19.5f, 0), V(0, 26f, 0), 1.4f, crystal);
        m.Block(V(0, 11f, -2.55f), V(1.2f, 1.8f, 0.1f), crystal * 1.2f);
        m.Blob(V(0, 1f, 0), V(9f, 2.4f, 9f), stone * 0.8f);
        return m;
    }
}
