using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Menu;

/// <summary>Keeps swapping the loading screen's picture for a random one from its list, every 1.2 s.</summary>
public class ChangeSprites : Behaviour
{
    public List<string> _Images = new();

    private Image? _image;

    protected override void Start()
    {
        LoadingImage();
        InvokeRepeating(LoadingImage, 0f, 1.2f);
    }

    public void LoadingImage()
    {
        _image ??= GetComponent<Image>();
        if (_image == null || _Images.Count == 0) return;
        _image.sprite = _Images[Rand.Range(0, _Images.Count)];
    }
}
