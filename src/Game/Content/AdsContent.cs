using System.Numerics;
using Silverback.Game.Ads;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Game.Content;

/// <summary>The ad controller as the scenes hold it: its ids, anchors and the simulated rewarded panel.</summary>
public static class AdsContent
{
    /// <summary>The game's own ad units on the network, one per format (the sample units replace them in test mode).</summary>
    public static AdsIds LiveIds()
    {
        var ids = new AdsIds();
        foreach (var f in AdFormats.All) ids[f.Format] = "simnet-live-" + f.Name + "-5b7e";
        return ids;
    }

    /// <summary>Adds the controller object to the scene being built.</summary>
    public static GoogleAdMobControllerM CreateController(Runtime rt)
    {
        var go = new GameObject(rt, "GoogleAdMobController");
        var c = go.AddComponent<GoogleAdMobControllerM>();
        c.AndroidIds = LiveIds();
        // the banner sits between the move stick and the action buttons; the rectangle keeps
        // clear of the centred panels
        c.BannerAdPosition = AdPosition.Bottom;
        c.RecBannerAdPosition = AdPosition.TopLeft;
        c.DummyRewardedAd = BuildDummyRewardedAd;
        return c;
    }

    /// <summary>The simulated rewarded ad: a panel with the remaining-time text and a close button.</summary>
    public static GameObject BuildDummyRewardedAd(Runtime rt)
    {
        var canvas = UIFactory.CreateCanvas(rt, "DummyRewardedAd", 65);
        var panel = UIFactory.CreatePanel(canvas, "DummyRewardedPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.12f, 0.2f, 0.96f));
        panel.rectTransform.Stretch();
        var title = UIFactory.CreateText(panel, "DummyRewardedTitle", "Test ad: rewarded", new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(800, 70), 48f);
        title.color = Color.FromHex(0xF2C230);
        UIFactory.CreateText(panel, "rewardRemainingTime", "Watch to earn your reward", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(800, 60), 34f);
        UIFactory.CreateButton(panel, "Close ad btn", "Close", new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(150, 56), null, new Color(0f, 0f, 0f, 0.8f), 26f);
        return canvas.gameObject;
    }
}
