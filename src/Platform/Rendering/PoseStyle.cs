namespace Silverback.Platform.Rendering;

/// <summary>
/// How the procedural poser moves a model: the same roles swing differently on a cat, a
/// charging beast, a bird-footed biped or a heap of stones. Content picks one per model.
/// </summary>
public enum PoseStyle
{
    /// <summary>The plain swing of every limb.</summary>
    Default,
    /// <summary>Knuckle-walking on long arms; swipes with one arm, rears up to roar.</summary>
    Ape,
    /// <summary>A cat: gallops when running, pounces with both front paws.</summary>
    Feline,
    /// <summary>Heavy four-legged walker that rears onto its hind legs to strike.</summary>
    Bear,
    /// <summary>Lowers its head and charges, tossing the head up at the end.</summary>
    Charger,
    /// <summary>Two legs, a horizontal body balanced by the tail; bites with a lunge of the head.</summary>
    Biped,
    /// <summary>Low, sprawling legs and a body that snakes from side to side; snaps its jaws.</summary>
    Crawler,
    /// <summary>Upright giant that swings a weapon or fist overhead and brings it down.</summary>
    Brute,
    /// <summary>Stiff, heavy steps, a two-fisted slam, and it crumbles when it falls.</summary>
    Stone,
    /// <summary>Hunched two-legged hunter that rakes with both claws.</summary>
    Beast,
    /// <summary>Never posed: trees, rocks, props.</summary>
    Still,
}
