/*
 * Builds the scenery of the stages, each prop a fresh Model put together from primitive parts. A
 * tree comes through Tree, which picks a private builder by TreeKind, while Boulder, Shard and
 * Reeds are called directly. A builder gets an empty model from Still, adds its parts in the
 * model's own space with the ground at y = 0, and returns it. Shades are multiples of the colours
 * passed in, so one shape serves differently coloured stages. Nothing is random or kept between
 * calls: the same arguments give the same shape.
 */
using Silverback.Platform.Rendering;
using static Silverback.Game.Content.ModelKit;

namespace Silverback.Game.Content;

/// <summary>The kinds of tree a stage grows.</summary>
public enum TreeKind { Pine, Broadleaf, Acacia, Palm, Dead, Mushroom, Bamboo, Fern, Crystal }

/// <summary>Trees, rocks and plants of the stages; never posed.</summary>
public static class PropModels
{
    /// <summary>
    /// The builders here start from this, so the still pose style is set in one place; a model made
    /// without it would keep Model's default style.
    /// </summary>
    private static Model Still(string name) => new(name) { Style = PoseStyle.Still };

    /// <summary>
    /// Not every kind uses both colours: Dead ignores leaves, Bamboo and Crystal ignore bark, and
    /// Mushroom takes leaves for its cap and bark for its stem. Pine is the fallback arm, so a new
    /// TreeKind without an arm here grows as a pine instead of throwing.
    /// </summary>
    public static Model Tree(TreeKind kind, Color leaves, Color bark) => kind switch
    {
        TreeKind.Broadleaf => Broadleaf(leaves, bark),
        TreeKind.Acacia => Acacia(leaves, bark),
        TreeKind.Palm => Palm(leaves, bark),
        TreeKind.Dead => Dead(bark),
        TreeKind.Mushroom => Mushroom(leaves, bark),
        TreeKind.Bamboo => Bamboo(leaves),
        TreeKind.Fern => Fern(leaves, bark),
        TreeKind.Crystal => Crystal(leaves),
        _ => Pine(leaves, bark),
    };

    private static Model Pine(Color leaves, Color bark)
    {
        var m = Still("Pine");
        m.Cylinder(V(0, 1.2f, 0), V(0.45f, 2.4f, 0.45f), bark);
        // Going up, the cones get narrower (3.0, 2.3, 1.5) and brighter (0.85, 1, 1.12), which
        // tells the tiers apart.
        m.Cone(V(0, 2.6f, 0), V(3.0f, 2.6f, 3.0f), leaves * 0.85f);
        m.Cone(V(0, 3.9f, 0), V(2.3f, 2.3f, 2.3f), leaves);
        m.Cone(V(0, 5.1f, 0), V(1.5f, 2.0f, 1.5f), leaves * 1.12f);
        return m;
    }

    private static Model Broadleaf(Color leaves, Color bark)
    {
        var m = Still("Broadleaf");
        m.Bone(V(0, 0, 0), V(0.2f, 3.0f, 0.1f), 0.28f, bark);
        // The branch starts close to the trunk's own line, which passes about x = 0.15 at height
        // 2.2; move the trunk and this start must follow.
        m.Bone(V(0.15f, 2.2f, 0), V(1.0f, 3.3f, 0.3f), 0.13f, bark);
        m.Blob(V(0.2f, 4.0f, 0.1f), V(3.4f, 2.6f, 3.2f), leaves);
        m.Blob(V(1.2f, 3.6f, 0.5f), V(2.2f, 1.8f, 2.0f), leaves * 0.88f);
        m.Blob(V(-0.9f, 3.5f, -0.4f), V(2.0f, 1.7f, 2.0f), leaves * 1.1f);
        return m;
    }

    private static Model Acacia(Color leaves, Color bark)
    {
        // the savanna's umbrella tree: a bent trunk and a wide flat crown
        var m = Still("Acacia");
        m.Bone(V(0, 0, 0), V(0.4f, 2.6f, 0.2f), 0.2f, bark);
        // Both branches leave from 2.4, a little below the trunk's end at 2.6, so the joint is
        // buried in the wood.
        m.Bone(V(0.4f, 2.4f, 0.2f), V(-0.8f, 3.5f, 0.1f), 0.12f, bark);
        m.Bone(V(0.4f, 2.4f, 0.2f), V(1.5f, 3.4f, -0.2f), 0.12f, bark);
        m.Blob(V(0.3f, 3.7f, 0), V(5.0f, 0.8f, 4.2f), leaves);
        m.Blob(V(0.6f, 4.0f, 0.2f), V(3.0f, 0.6f, 2.6f), leaves * 1.1f);
        return m;
    }

    private static Model Palm(Color leaves, Color bark)
    {
        var m = Still("Palm");
        m.Bone(V(0, 0, 0), V(0.4f, 2.2f, 0), 0.2f, bark);
        // Starts exactly where the lower piece ends, so the two straight bones read as one bent
        // trunk.
        m.Bone(V(0.4f, 2.2f, 0), V(0.9f, 4.4f, 0), 0.16f, bark);
        for (int k = 0; k < 6; k++)
        {
            // Six fronds, 60 degrees apart around the trunk's top at x = 0.9. Each runs 2.2
            // outwards and drops from 4.5 to 3.9; for k = 0 the tip is (3.1, 3.9, 0).
            float a = k * MathF.PI / 3f;
            var tip = V(0.9f + MathF.Cos(a) * 2.2f, 3.9f, MathF.Sin(a) * 2.2f);
            m.Bone(V(0.9f, 4.5f, 0), tip, 0.22f, leaves);
        }
        return m;
    }

    private static Model Dead(Color bark)
    {
        // a bare, twisted trunk: the poison took its leaves
        var m = Still("DeadTree");
        m.Bone(V(0, 0, 0), V(0.3f, 3.2f, 0.1f), 0.22f, bark);
        m.Bone(V(0.25f, 2.0f, 0.05f), V(1.4f, 3.1f, 0.4f), 0.09f, bark);
        m.Bone(V(0.3f, 2.8f, 0.1f), V(-0.9f, 4.0f, -0.3f), 0.08f, bark);
        m.Bone(V(0.3f, 3.2f, 0.1f), V(0.6f, 4.4f, 0.6f), 0.07f, bark);
        // A twig that continues the first branch from its end point, so the two must move
        // together.
        m.Bone(V(1.4f, 3.1f, 0.4f), V(1.9f, 3.5f, 0.2f), 0.05f, bark);
        return m;
    }

    private static Model Mushroom(Color cap, Color stem)
    {
        var m = Still("Mushroom");
        m.Bone(V(0, 0, 0), V(0.15f, 2.4f, 0), 0.3f, stem);
        m.Blob(V(0.15f, 2.6f, 0), V(3.0f, 1.2f, 3.0f), cap);
        for (int k = 0; k < 5; k++)
        {
            // Steps of 1.3 radians put the last spot at 5.2, leaving about 1.08 before the circle
            // closes, so the ring is slightly uneven.
            float a = k * 1.3f;
            m.Blob(V(0.15f + MathF.Cos(a) * 0.9f, 3.12f, MathF.Sin(a) * 0.9f), V(0.35f, 0.15f, 0.35f), Hex(0xF0F0D8));
        }
        return m;
    }

    private static Model Bamboo(Color leaves)
    {
        var m = Still("Bamboo");
        var stalk = Hex(0x8FB84A);
        for (int k = 0; k < 6; k++)
        {
            // Six steps of 1.05 radians nearly close the circle. The remainder k % 3 varies
            // distance and height together: k = 2 stands 0.65 out and rises 6.1, then k = 3 is
            // back to 0.25 and 4.5.
            float a = k * 1.05f, r = 0.25f + (k % 3) * 0.2f;
            var root = V(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // The top moves 0.3 further along the root's own direction, so the stalks lean apart.
            var top = root + V(MathF.Cos(a) * 0.3f, 4.5f + (k % 3) * 0.8f, MathF.Sin(a) * 0.3f);
            m.Bone(root, top, 0.09f, stalk);
            m.Blob(top, V(1.0f, 0.5f, 1.0f), leaves);
        }
        return m;
    }

    private static Model Fern(Color leaves, Color bark)
    {
        // a tree fern of the dinosaurs' valley: a short trunk and a crown of fronds
        var m = Still("TreeFern");
        m.Bone(V(0, 0, 0), V(0.1f, 2.0f, 0), 0.22f, bark);
        for (int k = 0; k < 7; k++)
        {
            float a = k * MathF.PI * 2f / 7f;
            // Fronds rise from 2.1 to 2.5 and alternate in shade; with seven of them, the first
            // and the last are neighbours of the same shade.
            m.Bone(V(0.1f, 2.1f, 0), V(0.1f + MathF.Cos(a) * 1.9f, 2.5f, MathF.Sin(a) * 1.9f), 0.18f, k % 2 == 0 ? leaves : leaves * 0.85f);
        }
        return m;
    }

    private static Model Crystal(Color c)
    {
        var m = Still("Crystal");
        m.Spike(V(0, 0, 0), V(0.2f, 2.6f, 0.1f), 0.45f, c);
        m.Spike(V(0.5f, 0, 0.2f), V(1.2f, 1.6f, 0.4f), 0.3f, c * 0.8f);
        m.Spike(V(-0.4f, 0, -0.2f), V(-1.0f, 1.3f, -0.5f), 0.28f, c * 1.15f);
        return m;
    }

    public static Model Boulder(Color c)
    {
        var m = Still("Boulder");
        m.Blob(V(0, 0.4f, 0), V(1.7f, 1.1f, 1.4f), c);
        m.Blob(V(0.55f, 0.3f, 0.35f), V(0.95f, 0.75f, 0.85f), c * 0.88f);
        m.Blob(V(-0.5f, 0.2f, -0.3f), V(0.7f, 0.5f, 0.7f), c * 1.08f);
        return m;
    }

    public static Model Shard(Color c)
    {
        // an angular crag for the badlands and the canyon
        var m = Still("Crag");
        // The two blocks turn and tilt in opposite directions, which keeps their faces from lining
        // up.
        m.Block(V(0, 0.9f, 0), V(1.2f, 2.0f, 1.0f), c, rotation: Yaw(0.4f) * Roll(0.12f));
        m.Block(V(0.7f, 0.5f, 0.3f), V(0.8f, 1.1f, 0.7f), c * 0.85f, rotation: Yaw(-0.3f) * Roll(-0.2f));
        return m;
    }

    public static Model Reeds(Color c)
    {
        var m = Still("Reeds");
        for (int k = 0; k < 7; k++)
        {
            // Distance repeats every three reeds and height every two, so the pairing repeats only
            // after six: k = 6 matches k = 0 in both but stands at another angle.
            float a = k * 0.9f, r = 0.15f + (k % 3) * 0.15f;
            var root = V(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            m.Bone(root, root + V(MathF.Cos(a) * 0.25f, 1.4f + (k % 2) * 0.4f, MathF.Sin(a) * 0.25f), 0.04f, c);
        }
        return m;
    }
}
