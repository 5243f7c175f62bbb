using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Options;

/// <summary>
/// The options window's behaviour: opening and closing, its two pages, the figures on its controls
/// (read from the settings every frame), and "press a key" rebinding through the host's
/// <see cref="IPressCapture"/>. Escape cancels a rebinding, and so does waiting too long.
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
    [NonSerialized] private int _captureFrame;
    [NonSerialized] private float _captureLeft;
    [NonSerialized] private int _captureEndedFrame = -1;

    public PlayerOptions options => PlayerOptions.Of(world);

    public bool isOpen => window.activeSelf;
    public int page => _page;

    /// <summary>The action and device waiting for a press, or null.</summary>
    public (string Action, BindingDevice Device)? capture => _captureAction is { } a ? (a, _captureDevice) : null;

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

    /// <summary>Waits for the next key (or gamepad control) to bind to the action.</summary>
    public void BeginCapture(string action, BindingDevice device)
    {
        _captureAction = action;
        _captureDevice = device;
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
        string? name = _captureDevice == BindingDevice.Keyboard ? key : devices.TakeButton();
        if (name == null) return;
        string action = _captureAction;
        var device = _captureDevice;
        EndCapture();
        Change(o => o.Bind(action, device, name));
    }

    protected override void LateUpdate()
    {
        if (window.activeSelf) Refresh();
    }

    private void Refresh()
    {
        foreach (var r in refreshers) r();
    }
}
