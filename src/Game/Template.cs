using Silverback.Platform.Engine;

namespace Silverback.Game;

/// <summary>Scene content that can be made again and again: builds a fresh copy under a parent (or at the top when null).</summary>
public delegate GameObject Template(Transform? parent);
