using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.CameraDevices;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Vamdra.Ads;

namespace Brevanto;

/// <summary>
/// The heads-up display over a running level: level number and skip button in the challenge run,
/// the remaining time, home, level list and settings, a toggle that hides the optional elements,
/// and a live camera overlay that can be started, stopped and switched between devices.
/// </summary>
public class UIGamePlay : BaseUI
{
    public const float SkipDelay = 2f;

    public Label? txtLevel;
    public Label? txtTime;
    public RawImage? display;
    public List<GameObject> objUi = new();
    public GameObject? btnOffUI;
    public GameObject? objCamOff;
    public GameObject? objCamOn;
    public GameObject? btnSkip;
    public Sprite? _spriteToggle;

    [NonSerialized] public Sprite? _spriteDefault;
    [NonSerialized] public Toggle? btnToggleOffUI;
    [NonSerialized] public Image? graphicToggle;
    [NonSerialized] public WebCamTexture? tex;
    [NonSerialized] public int currentCamIndex;

    [NonSerialized] private bool _linked;
    [NonSerialized] private Coroutine? _skipRoutine;
    [NonSerialized] private int _shownMinutes = -1, _shownSeconds = -1;

    protected override void Start() => LinkToggle();

    private void LinkToggle()
    {
        if (_linked || !btnOffUI.IsAlive()) return;
        _linked = true;
        graphicToggle = btnOffUI.GetComponent<Image>();
        _spriteDefault = graphicToggle?.Sprite;
        btnToggleOffUI = btnOffUI.GetComponent<Toggle>();
    }

    public void SetInfo()
    {
        LinkToggle();
        if (btnToggleOffUI.IsAlive()) btnToggleOffUI.IsOn = true;
        if (objCamOn.IsAlive()) objCamOn.SetActive(true);

        // a skip wait left from the previous level would show the button in the wrong mode
        if (_skipRoutine is not null) StopCoroutine(_skipRoutine);
        _skipRoutine = null;

        var game = GameManager.Instance;
        // the new level's time from the first moment, even while something holds its first frame back
        if (game?.levelManager is { } level && level.IsAlive()) DisplayTime(level.currentTime);
        if (game is { isChallenge: true })
        {
            if (txtLevel.IsAlive())
            {
                txtLevel.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", game.CurrentLevel + 1);
                txtLevel.GameObject.SetActive(true);
            }
            if (IsActiveAndEnabled) _skipRoutine = StartCoroutine(ShowSkipButton());
        }
        else
        {
            if (txtLevel.IsAlive()) txtLevel.GameObject.SetActive(false);
            if (btnSkip.IsAlive()) btnSkip.SetActive(false);
        }
        Show();
    }

    private IEnumerator ShowSkipButton()
    {
        yield return new WaitForSeconds(SkipDelay);
        _skipRoutine = null;
        if (btnSkip.IsAlive()) btnSkip.SetActive(true);
    }

    /// <summary>Shows the remaining time as minutes and seconds.</summary>
    public void DisplayTime(float time)
    {
        if (!txtTime.IsAlive()) return;
        var (minutes, seconds) = ClockParts(time);
        if (minutes == _shownMinutes && seconds == _shownSeconds && txtTime.Text.Length > 0) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        txtTime.Text = FormatTime(time);
    }

    /// <summary>The minutes and seconds components of a time in seconds, rounded to the millisecond (never negative).</summary>
    public static (int minutes, int seconds) ClockParts(float time)
    {
        if (!(time > 0)) return (0, 0);
        var span = TimeSpan.FromMilliseconds(Math.Round((double)time * 1000.0));
        return (span.Minutes, span.Seconds);
    }

    public static string FormatTime(float time)
    {
        var (m, s) = ClockParts(time);
        int index = m * 60 + s;
        // a clock counts down: the first time shown makes the strings of every time below it, so
        // the seconds that follow allocate nothing (all threads' worlds share the same strings)
        if (ClockTexts[index] is { } text) return text;
        for (int i = index; i >= 0 && ClockTexts[i] is null; i--)
            ClockTexts[i] = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", i / 60, i % 60);
        return ClockTexts[index]!;
    }

    private static readonly string?[] ClockTexts = new string?[60 * 60];

    public void Close()
    {
        Hide();
        if (objCamOff.IsAlive()) objCamOff.SetActive(false);
        foreach (var o in objUi)
            if (o.IsAlive()) o.SetActive(true);
        if (btnSkip.IsAlive()) btnSkip.SetActive(false);
    }

    public void OnHome()
    {
        ScreenSound.PlayClick();
        GameManager.Instance?.DestroyLevelCurrent();
        Close();
        UIManager.Instance?.homePanel?.SetInfo();
    }

    public void OpenListGame()
    {
        ScreenSound.PlayClick();
        GameManager.Instance?.DestroyLevelCurrent();
        Close();
        var list = UIManager.Instance?.listGamePanel;
        list?.SetInfo();
        list?.ShowPanel();
    }

    public void Setting()
    {
        ScreenSound.PlayClick();
        UISetting.OpenFromRecord();
    }

    public void Skip()
    {
        ScreenSound.PlayClick();
        AdManager.Instance?.ShowRewardedVideo(() =>
        {
            if (GameManager.Instance?.levelManager is { } level && level.IsAlive()) level.OnFinishLevel(true);
        }, "Skip");
    }

    public void ToggleValueChangedUI(Toggle toggle)
    {
        if (toggle is null) return;
        bool on = toggle.IsOn;
        Log.Info("change *---" + on);
        foreach (var o in objUi)
            if (o.IsAlive()) o.SetActive(on);
        if (graphicToggle.IsAlive()) graphicToggle.Sprite = on ? _spriteDefault : _spriteToggle;
    }

    // ---- camera overlay ----

    public void StartStopCam_Clicked()
    {
        bool hadFeed = tex is not null;
        ScreenSound.PlayClick();
        if (hadFeed)
        {
            StopWebCam();
            return;
        }
        var devices = WebCamTexture.Devices;
        if (currentCamIndex < 0 || currentCamIndex >= devices.Count) return;
        var device = devices[currentCamIndex];
        if (display.IsAlive())
        {
            var rotation = CameraOrientation.ForDevice(currentCamIndex, device);
            if (rotation is { } euler) display.Transform.LocalEulerAngles = euler;
        }
        tex = new WebCamTexture(device.Name) { AutoFocusPoint = Vector2.Zero };
        if (display.IsAlive()) display.Texture = tex.Texture;
        tex.Play();
        Log.Info(" Start the camera");
        if (display.IsAlive()) display.GameObject.SetActive(true);
    }

    public void StopWebCam()
    {
        tex?.Stop();
        tex = null;
        if (display.IsAlive())
        {
            display.GameObject.SetActive(false);
            display.Texture = null;
        }
    }

    public void SwapCam_Clicked()
    {
        var devices = WebCamTexture.Devices;
        if (devices.Count == 0) return;
        currentCamIndex = (currentCamIndex + 1) % devices.Count;
        ScreenSound.PlayClick();
        Log.Info(" SwapCam_Clicked the camera" + devices.Count);
        if (tex is not null)
        {
            StopWebCam();
            StartStopCam_Clicked();
        }
    }

    public void OffWebCam()
    {
        if (tex is null) return;
        ScreenSound.PlayClick();
        StopWebCam();
    }

    protected override void OnDisable()
    {
        // the device is released, and the feed forgotten so the next press starts a new one
        if (tex is not null) StopWebCam();
    }

    protected override void OnDestroy()
    {
        if (tex is not null) StopWebCam();
    }
}
