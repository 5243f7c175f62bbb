namespace Torvik.Platform.UI;

/// <summary>
/// Builders for UI trees, for the scene code that stands in for a scene editor. Every element is a
/// GameObject on the UI layer, parented under its parent, with a <see cref="UIRect"/> placed by a
/// <see cref="Place"/> (reference pixels, y down). Panels are shown and hidden with SetActive;
/// a button's label is its child Text.
/// </summary>
public static class UI
{
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.13f, 0.9f);
    public static readonly Color ButtonColor = Color.FromHex(0x2F80ED);
    public static readonly Color AccentColor = Color.FromHex(0xF2A93B);
    public static readonly Color TextColor = Color.White;
    public static readonly Color DimTextColor = new(0.78f, 0.82f, 0.88f, 1f);

    /// <summary>A root canvas (1280×720 reference size) drawing at a sorting order.</summary>
    public static Canvas CreateCanvas(GameWorld world, string name, int sortingOrder = 0)
    {
        var go = new GameObject(world, name) { layer = Layers.UI };
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element under a parent (filling it unless placed), to group and place others.</summary>
    public static GameObject Child(GameObject parent, string name, Place? place = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(parent.world, name) { layer = Layers.UI };
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<UIRect>().Set(place ?? Place.Fill);
        return go;
    }

    /// <summary>An element with no graphic: it groups children and takes no pointer.</summary>
    public static GameObject Group(GameObject parent, string name, Place place) => Child(parent, name, place);

    /// <summary>A panel: a filled, optionally rounded rectangle that blocks the pointer beneath it.</summary>
    public static GameObject Panel(GameObject parent, string name, Place place, Color color, float cornerRadius = 0f)
    {
        var go = Child(parent, name, place);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return go;
    }

    /// <summary>An image element: a fill with an optional icon.</summary>
    public static Image Image(GameObject parent, string name, Place place, Color color, IconKind icon = IconKind.None, float cornerRadius = 0f)
    {
        var img = Child(parent, name, place).AddComponent<Image>();
        img.color = color;
        img.icon = icon;
        img.cornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A bare icon (no fill) that lets the pointer through.</summary>
    public static Image Icon(GameObject parent, string name, Place place, IconKind icon, Color color)
    {
        var img = Child(parent, name, place).AddComponent<Image>();
        img.icon = icon;
        img.iconColor = color;
        img.iconOnly = true;
        img.iconScale = 1f;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A text label, filling its parent unless placed.</summary>
    public static Text Label(GameObject parent, string name, string text, float size, Color color,
        TextAlign alignment = TextAlign.MiddleCenter, Place? place = null, bool bold = false)
    {
        var t = Child(parent, name, place).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        return t;
    }

    /// <summary>A rounded button with a bold label (its child "Text") and one click action.</summary>
    public static Button Button(GameObject parent, string name, string label, Action? onClick, Place place,
        Color? color = null, float fontSize = 30f)
    {
        var go = Child(parent, name, place);
        var b = Dress(go, color ?? ButtonColor, onClick);
        var t = Label(go, "Text", label, fontSize, TextColor, TextAlign.MiddleCenter, Place.Inset(12, 4, 12, 4), bold: true);
        t.shrinkToFit = true;
        t.shadow = true;
        return b;
    }

    /// <summary>A rounded button showing an icon instead of a label.</summary>
    public static Button IconButton(GameObject parent, string name, IconKind icon, Action? onClick, Place place, Color? color = null)
    {
        var go = Child(parent, name, place);
        var b = Dress(go, color ?? ButtonColor, onClick);
        var img = (Image)b.targetGraphic!;
        img.icon = icon;
        img.iconScale = 0.55f;
        return b;
    }

    private static Button Dress(GameObject go, Color c, Action? onClick)
    {
        var img = go.AddComponent<Image>();
        img.color = c;
        img.gradientColor = c.Scale(0.72f);
        img.cornerRadius = 14f;
        img.borderWidth = 2f;
        img.borderColor = new Color(1, 1, 1, 0.22f);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.Add(onClick);
        return b;
    }

    /// <summary>
    /// A round hold-to-press control for on-screen steering: while held it feeds
    /// <paramref name="axis"/> with <paramref name="value"/> and/or holds <paramref name="key"/>.
    /// </summary>
    public static OnScreenButton HoldButton(GameObject parent, string name, Place place, IconKind icon,
        string? axis = null, float value = 0f, string? key = null, Color? color = null)
    {
        var go = Child(parent, name, place);
        var img = go.AddComponent<Image>();
        img.color = color ?? new Color(1, 1, 1, 0.2f);
        img.cornerRadius = 10000f;
        img.borderWidth = 3f;
        img.borderColor = new Color(1, 1, 1, 0.55f);
        img.icon = icon;
        img.iconColor = Color.White;
        img.iconScale = 0.5f;
        var h = go.AddComponent<OnScreenButton>();
        h.axis = axis;
        h.value = value;
        h.key = key;
        h.targetGraphic = img;
        return h;
    }

    /// <summary>A drag stick: a round base with a knob (child "Knob") that follows the pointer.</summary>
    public static OnScreenStick Stick(GameObject parent, string name, Place place, float range = 0f)
    {
        var go = Child(parent, name, place);
        var baseImg = go.AddComponent<Image>();
        baseImg.color = new Color(1, 1, 1, 0.14f);
        baseImg.cornerRadius = 10000f;
        baseImg.borderWidth = 3f;
        baseImg.borderColor = new Color(1, 1, 1, 0.45f);
        var knob = Child(go, "Knob", Place.Relative(0.3f, 0.3f, 0.7f, 0.7f));
        var k = knob.AddComponent<Image>();
        k.color = new Color(1, 1, 1, 0.55f);
        k.cornerRadius = 10000f;
        k.raycastTarget = false;
        var s = go.AddComponent<OnScreenStick>();
        s.range = range;
        s.knob = knob.GetComponent<UIRect>();
        return s;
    }

    /// <summary>The object's panel animator, added when it has none.</summary>
    public static PanelAnimator Animator(GameObject host) => host.GetComponent<PanelAnimator>() ?? host.AddComponent<PanelAnimator>();
}
