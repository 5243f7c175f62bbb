using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Ports;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Options;

/// <summary>
/// The options window's behaviour: opening and closing, its two pages, the figures on its controls
/// (read from the settings every frame), and "press a key" rebinding through the host's
/// <see cref="IPressCapture"/>, into an action's main or second slot. Escape cancels a rebinding,
/// and so does waiting too long; Delete clears a second slot. What a rebinding did to another
/// action (a swap, a key moved over, a key refused because it is another action's only one) is
/// said on the page's notice line.
/// </summary>
internal sealed class MenuSceneOptionsPanel : Behaviour
{
    /// <summary>Seconds a rebinding waits for a press.</summary>
    public const float CaptureSeconds = 6f;

    public GameObject window = null!;
    public GameObject[] pages = [];
    public Button[] tabs = [];

    /// <summary>Refreshes the controls' texts and colours from the settings.</summary>
    public List<Action> refreshers = new();

    [NonSerialized] private int _page;
    [NonSerialized] private string? _captureAction;
    [NonSerialized] private BindingDevice _captureDevice;
    [NonSerialized] private int _captureSlot;
    [NonSerialized] private int _captureFrame;
    [NonSerialized] private float _captureLeft;
    [NonSerialized] private int _captureEndedFrame = -1;

    public PlayerOptions options => PlayerOptions.Of(world);

    public bool isOpen => window.activeSelf;
    public int page => _page;

    /// <summary>The action and device waiting for a press, or null.</summary>
    public (string Action, BindingDevice Device, int Slot)? capture => _captureAction is { } a ? (a, _captureDevice, _captureSlot) : null;

    /// <summary>Where a rebinding says what it did to the other actions.</summary>
    public NoticeLine? notice;

    /// <summary>An action's name as the controls page writes it ("STEER LEFT").</summary>
    public Func<string, string> labelOf = a => a.ToUpperInvariant();

    /// <summary>True while a rebinding waits, and in the frame it ended: the menu's keys leave that press alone.</summary>
    public bool busy => _captureAction != null || _captureEndedFrame == Time.frameCount;

    /// <summary>The button the keyboard focus starts on: the tab of the page in view.</summary>
    public Button? defaultFocus => window.activeInHierarchy ? tabs[_page] : null;

    public void Open()
    {
        options.SyncFromWindow();
        ShowPage(0);
        window.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        EndCapture();
        window.SetActive(false);
    }

    public void ShowPage(int index)
    {
        EndCapture();
        _page = Math.Clamp(index, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == _page);
        Refresh();
    }

    /// <summary>Runs a change, saves the settings and shows the new figures.</summary>
    public void Change(Action<PlayerOptions> change)
    {
        change(options);
        options.Save();
        Refresh();
    }

    /// <summary>Waits for the next key (or gamepad control) to bind to the action's slot (0 main, 1 second).</summary>
    public void BeginCapture(string action, BindingDevice device, int slot = 0)
    {
        _captureAction = action;
        _captureDevice = device;
        _captureSlot = Math.Clamp(slot, 0, PlayerOptions.Slots - 1);
        _captureFrame = Time.frameCount;
        _captureLeft = CaptureSeconds;
        // What is down already (the press that started this) does not count.
        var devices = world.Services.Get<IPressCapture>();
        devices?.TakeKey();
        devices?.TakeButton();
        Refresh();
    }

    public void EndCapture()
    {
        if (_captureAction == null) return;
        _captureAction = null;
        _captureEndedFrame = Time.frameCount;
        Refresh();
    }

    protected override void Update()
    {
        if (_captureAction == null || Time.frameCount == _captureFrame) return;
        var devices = world.Services.Get<IPressCapture>();
        _captureLeft -= Time.unscaledDeltaTime;
        if (devices == null || _captureLeft <= 0f)
        {
            EndCapture();
            return;
        }
        string? key = devices.TakeKey();
        if (key == "Escape")
        {
            EndCapture();
            return;
        }
        string action = _captureAction;
        var device = _captureDevice;
        int slot = _captureSlot;
        if (key == "Delete" && slot > 0)
        {
            EndCapture();
            bool cleared = false;
            Change(o => cleared = o.ClearSecond(action, device));
            if (cleared) Say(Lang.Of(world).Format(device == BindingDevice.Keyboard ? Tx.Bindings.ClearedKey : Tx.Bindings.ClearedControl, labelOf(action)), refusal: false);
            return;
        }
        string? name = device == BindingDevice.Keyboard ? key : devices.TakeButton();
        if (name == null) return;
        EndCapture();
        var outcome = default(BindOutcome);
        Change(o => outcome = o.Bind(action, device, slot, name));
        Tell(action, device, name, outcome);
    }

    /// <summary>Says what a rebinding did when it touched more than the slot asked for.</summary>
    private void Tell(string action, BindingDevice device, string name, BindOutcome outcome)
    {
        var lang = Lang.Of(world);
        bool keys = device == BindingDevice.Keyboard;
        string shown = Shown(lang, name, device);
        string? other = outcome.Other is { } o ? labelOf(o) : null;
        string? given = outcome.Given is { } g ? Shown(lang, g, device) : null;
        switch (outcome.Change)
        {
            case BindChange.Swapped:
                Say(lang.Format(Tx.Bindings.Swapped, shown, labelOf(action), other, given), refusal: false);
                break;
            case BindChange.Moved:
                Say(lang.Format(Tx.Bindings.Moved, shown, other, given), refusal: false);
                break;
            case BindChange.SwappedWithin:
                Say(lang.Format(keys ? Tx.Bindings.SwappedWithinKey : Tx.Bindings.SwappedWithinControl, labelOf(action)), refusal: false);
                break;
            case BindChange.Refused when other != null:
                Say(lang.Format(keys ? Tx.Bindings.RefusedKey : Tx.Bindings.RefusedControl, shown, other), refusal: true);
                Sounds.GameSounds.Refused(world);
                break;
        }
    }

    private void Say(string text, bool refusal)
    {
        if (IsAlive(notice)) notice!.Show(text, refusal);
    }

    private static string Shown(Lang lang, string name, BindingDevice device) =>
        device == BindingDevice.Keyboard ? lang.Upper(KeyLabels.Key(lang, name)) : KeyLabels.Pad(lang, name);

    protected override void LateUpdate()
    {
        if (window.activeSelf) Refresh();
    }

    private void Refresh()
    {
        foreach (var r in refreshers) r();
    }
}
