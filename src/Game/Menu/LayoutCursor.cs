using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Menu;

/// <summary>Lays its sprites out as a grid of named objects, column by column, at most 48.</summary>
public class LayoutCursor : Behaviour
{
    public List<string> sprites = new();

    protected override void Start()
    {
        int i = 0;
        for (int c = -6; c <= 5; c++)
        {
            for (int r = -2; r <= 1; r++)
            {
                Debug.Log(i);
                if (i >= sprites.Count) continue;
                var go = new GameObject(Runtime, sprites[i]);
                go.AddComponent<SpriteRenderer>().sprite = sprites[i];
                go.transform.position = new Vector3(c * 1.2f, r * 1.7f, 0f);
                i++;
            }
        }
    }
}
