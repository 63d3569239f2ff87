using System.Globalization;
using System.Numerics;
using Silverback.Game.Combat;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.UI;
using EngineCamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Game.Animals;

/// <summary>
/// A marker over the level's target with the player's distance in whole metres, kept fully on
/// screen, hidden while the target is behind the camera and for good once the player is within
/// 1 m. Armed lock-on adds an icon at the same place whose click launches the attack; it follows
/// the target while armed, however close the player stands.
/// With a <see cref="body"/> the distance is measured to its surface, so a marker drawn above
/// a tall target still reads what the player sees and hides when the player stands at it.
/// </summary>
public class WayPoint : Behaviour
{
    /// <summary>The canvas the marker and the icons are made under.</summary>
    public const string CanvasName = "WayPoint Canvas";

    public Template? WayPointPrefab;
    public GameObject? WayPointf;
    public Text? Distance;
    public Transform? Player;
    public bool IsIndicatorOffTheScreen;
    public Template? lockonIconPrefab;
    public GameObject? lockonIcon;
    public bool targetActivate;
    public bool lockOnActivate = true;
    /// <summary>The target's solid body, when the marker object sits above it.</summary>
    public Collider? body;

    private Transform? _canvas;
    private Image? _image;
    private int _shownMetres = -1;

    protected override void Start()
    {
        IsIndicatorOffTheScreen = false;
        _canvas = GameObject.Find(CanvasName)?.transform;
        if (_canvas == null)
        {
            Debug.LogWarning("WayPoint: no \"" + CanvasName + "\" in the scene; the marker is off");
            return;
        }
        if (WayPointPrefab == null) return;
        WayPointf = WayPointPrefab(_canvas);
        Distance = WayPointf.GetComponentInChildren<Text>(true);
        _image = WayPointf.GetComponentInChildren<Image>(true);
    }

    protected override void OnDisable() => WayPointf?.SetActive(false);

    /// <summary>Makes a fresh lock-on icon whose click launches <paramref name="LO"/>'s attack.</summary>
    public void activateLockOn(LockOn LO)
    {
        if (lockonIconPrefab == null) return;
        _canvas ??= GameObject.Find(CanvasName)?.transform;
        lockonIcon = lockonIconPrefab(_canvas);
        var button = lockonIcon.GetComponentInChildren<Button>(true);
        button?.onClick.AddListener(LO.ButtonSpecialAttack);
        targetActivate = true;
    }

    public void testo() => Debug.Log("Testo");

    protected override void Update()
    {
        var player = GameObject.FindWithTag("Player");
        if (player == null || WayPointf == null) return;
        Player = player.transform;
        var cam = EngineCamera.main;
        if (cam == null) return;

        var size = _image != null ? RectTransform.ScreenRectOf(_image.gameObject).size : Vector2.Zero;
        float w = size.X, h = size.Y;
        var s = cam.WorldToScreenPoint(transform.position);
        var screen = Runtime.Screen;
        var at = new Vector2(ClampToScreen(s.X, w * 0.5f, screen.width - w * 0.5f), ClampToScreen(s.Y, h * 0.5f, screen.height - h * 0.5f));
        bool inFront = s.Z > 0f;
        float distance = DistanceTo(Player.position);

        if (lockOnActivate)
        {
            if (!IsIndicatorOffTheScreen) WayPointf.SetActive(inFront);
            Place(WayPointf, at);
            ShowDistance(distance);
            if (distance < 1f && !IsIndicatorOffTheScreen)
            {
                IsIndicatorOffTheScreen = true;
                WayPointf.SetActive(false);
            }
        }

        if (targetActivate && lockonIcon != null)
        {
            // the ring sits on the body itself, not on the pointer above its head
            var ring = body != null ? cam.WorldToScreenPoint(Middle(body.bounds)) : s;
            var ringAt = new Vector2(ClampToScreen(ring.X, w * 0.5f, screen.width - w * 0.5f), ClampToScreen(ring.Y, h * 0.5f, screen.height - h * 0.5f));
            // the icon is the only way to launch an armed lock-on, so reaching the boss never
            // hides it for good as it does the marker: with the distance taken to the hide, a
            // gorilla at melee range would be left armed with nothing to press for the level
            lockonIcon.SetActive(inFront && ring.Z > 0f);
            Place(lockonIcon, ringAt);
            if (distance < 1f) IsIndicatorOffTheScreen = true;
        }
    }

    private static Vector3 Middle((Vector3 Min, Vector3 Max) box) => (box.Min + box.Max) * 0.5f;

    private float DistanceTo(Vector3 player) =>
        body != null && body.enabled && body.gameObject.activeInHierarchy
            ? Vector3.Distance(body.ClosestPoint(player), player)
            : Vector3.Distance(transform.position, player);

    // a screen narrower than the marker puts it at the middle rather than throwing
    private static float ClampToScreen(float v, float lo, float hi) => lo > hi ? (lo + hi) * 0.5f : Math.Clamp(v, lo, hi);

    /// <summary>Whole metres, cut toward zero ("12m"); the text is rebuilt only when the number changes.</summary>
    private void ShowDistance(float metres)
    {
        if (Distance == null) return;
        int whole = (int)metres;
        if (whole == _shownMetres) return;
        _shownMetres = whole;
        Distance.text = whole.ToString(CultureInfo.InvariantCulture) + "m";
    }

    /// <summary>Puts a marker's centre at a screen point (pixels, origin bottom-left).</summary>
    private static void Place(GameObject marker, Vector2 screenPoint)
    {
        var rect = marker.GetComponent<RectTransform>();
        if (rect == null) return;
        float scale = rect.canvas?.scaleFactor ?? 1f;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = screenPoint / MathF.Max(scale, 1e-6f);
    }
}
