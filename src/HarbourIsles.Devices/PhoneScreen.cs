using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Devices;

/// <summary>
/// What a simulated phone draws over the game: its adverts, its splash, its exit question and short
/// notes. They are screen interface objects of the engine, kept across scene loads, so they exist in
/// headless runs too; there, with nobody to press them, they close themselves after their time as a
/// patient viewer would (<see cref="Unattended"/>). All timing is on real time, so a frozen game
/// still sees its adverts end.
/// </summary>
public sealed class PhoneScreen
{
    /// <summary>Real seconds a note stays up.</summary>
    public const double NoteSeconds = 2.5;

    /// <summary>Real seconds an advert that wants a press stays up before a patient viewer's close, when nobody is there.</summary>
    public const double UnattendedCloseSeconds = 3;

    /// <summary>Real seconds the phone's splash stays up.</summary>
    public const double SplashSeconds = 1.5;

    private static readonly Color Dim = Color.FromHex("#05080EE0");
    private static readonly Color Card = Color.FromHex("#F7F9FC");
    private static readonly Color Ink = Color.FromHex("#1F2E4D");
    private static readonly Color Muted = Color.FromHex("#5A6A86");
    private static readonly Color Accent = Color.FromHex("#3478F6");
    private static readonly Color White = Color.FromHex("#FFFFFF");

    private readonly GameEngine _engine;
    private readonly List<PhoneOverlay> _overlays = new();
    private readonly TextLabel _countdown;
    private readonly TextLabel _note;
    private readonly SceneObject _noteRoot;
    private readonly UiRect _iconRect;
    private Action? _videoWatched;
    private Action? _videoSkipped;
    private double _videoEndsAt;
    private double _noteEndsAt;
    private int _shownCountdown = -1;

    public PhoneScreen(GameEngine engine, string phoneName)
    {
        _engine = engine;
        PhoneName = phoneName;
        var build = new ScreenBuilder(engine);
        Root = engine.Objects.Create("Simulated " + phoneName);
        engine.Scenes.KeepAcrossLoads(Root);
        Root.Add<PhoneScreenClock>().Screen = this;

        var bannerRoot = build.Layer(Root, "Banner");
        var banner = build.Panel(bannerRoot, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(640f, 70f), Card, 10f);
        build.Label(banner, "Banner advert · shown by the simulated " + phoneName, new Vector2(-20f, 0f), new Vector2(560f, 30f), 20f, Ink);
        Banner = Add("banner", bannerRoot, CloseCross(build, banner), isVideo: false, double.PositiveInfinity);

        var bigRoot = build.Layer(Root, "BigNative");
        var big = build.Panel(bigRoot, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 340f), Card, 16f);
        build.Panel(big, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(380f, 170f), Accent, 10f);
        build.Label(big, "Native advert", new Vector2(0f, -30f), new Vector2(400f, 34f), 28f, Ink);
        build.Label(big, "Shown by the simulated " + phoneName, new Vector2(0f, -66f), new Vector2(400f, 26f), 20f, Muted);
        BigNative = Add("big native advert", bigRoot, CloseCross(build, big), isVideo: false, UnattendedCloseSeconds);

        Interstitial = Card_(build, "Interstitial", "Interstitial advert", "A full-screen advert of the simulated " + phoneName + ". Close it to play on.");
        NativeInterstitial = Card_(build, "NativeInterstitial", "Native interstitial", "A native full-screen advert of the simulated " + phoneName + ".");

        var videoRoot = build.Cover(Root, "RewardedVideo", Dim);
        var video = build.Panel(videoRoot, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 470f), Color.FromHex("#101722"), 14f);
        build.Panel(video, "Screen", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(680f, 320f), Color.FromHex("#2B5FA8"), 8f);
        build.Label(video, "Rewarded video · simulated " + phoneName, new Vector2(0f, 150f), new Vector2(660f, 34f), 26f, White);
        _countdown = build.Label(video, "", new Vector2(0f, 20f), new Vector2(660f, 60f), 44f, White);
        var skip = build.Button(video, "Skip", "Skip (no reward)", new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(220f, 46f), Color.FromHex("#3A4558"), White);
        skip.AddClickListener(SkipVideo);
        Video = Add("rewarded video", videoRoot, null, isVideo: true, double.PositiveInfinity);
        SkipButton = skip;

        var iconRoot = build.Layer(Root, "FloatIcon");
        var icon = build.Panel(iconRoot, "Icon", Vector2.Zero, Vector2.Zero, new Vector2(92f, 92f), Color.FromHex("#FF8C42"), 22f);
        _iconRect = icon.Get<UiRect>()!;
        build.Label(icon, "AD", new Vector2(0f, 8f), new Vector2(92f, 36f), 30f, White);
        build.Label(icon, phoneName, new Vector2(0f, -24f), new Vector2(92f, 20f), 14f, White);
        FloatIcon = Add("floating icon", iconRoot, CloseCross(build, icon), isVideo: false, double.PositiveInfinity);

        var splashRoot = build.Cover(Root, "Splash", Color.FromHex("#101722FF"));
        build.Label(splashRoot, "Publisher splash", new Vector2(0f, 30f), new Vector2(900f, 60f), 52f, White);
        build.Label(splashRoot, "shown by the simulated " + phoneName, new Vector2(0f, -30f), new Vector2(900f, 34f), 26f, Color.FromHex("#9FB3D1"));
        Splash = Add("splash", splashRoot, null, isVideo: false, SplashSeconds);

        var exitRoot = build.Cover(Root, "ExitQuestion", Dim);
        var exit = build.Panel(exitRoot, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 220f), Card, 16f);
        build.Label(exit, "Exit the game?", new Vector2(0f, 50f), new Vector2(420f, 40f), 32f, Ink);
        ExitYes = build.Button(exit, "Yes", "Exit", new Vector2(0.5f, 0f), new Vector2(-100f, 24f), new Vector2(170f, 52f), Color.FromHex("#E2533A"), White);
        var no = build.Button(exit, "No", "Keep playing", new Vector2(0.5f, 0f), new Vector2(100f, 24f), new Vector2(170f, 52f), Accent, White);
        ExitQuestion = Add("exit question", exitRoot, no, isVideo: false, UnattendedCloseSeconds);

        _noteRoot = build.Layer(Root, "Note");
        var notePanel = build.Panel(_noteRoot, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(560f, 48f), Color.FromHex("#1F2E4DE6"), 24f);
        _note = build.Label(notePanel, "", Vector2.Zero, new Vector2(540f, 30f), 20f, White);
    }

    /// <summary>"Android phone" or "iPhone": how its overlays name it.</summary>
    public string PhoneName { get; }

    public SceneObject Root { get; }

    /// <summary>Set when nobody can press a button (a plain headless run): overlays close themselves after their time.</summary>
    public bool Unattended { get; set; }

    public PhoneOverlay Banner { get; }

    public PhoneOverlay BigNative { get; }

    public PhoneOverlay Interstitial { get; }

    public PhoneOverlay NativeInterstitial { get; }

    public PhoneOverlay Video { get; }

    public PhoneOverlay FloatIcon { get; }

    public PhoneOverlay Splash { get; }

    public PhoneOverlay ExitQuestion { get; }

    /// <summary>Skips the video that is playing (no reward).</summary>
    public Button SkipButton { get; }

    /// <summary>The exit question's yes.</summary>
    public Button ExitYes { get; }

    /// <summary>Every overlay, in the order they are drawn.</summary>
    public IReadOnlyList<PhoneOverlay> Overlays => _overlays;

    private double Now => _engine.Time.UnscaledTimeExact;

    /// <summary>Plays a video of <paramref name="seconds"/>: <paramref name="watched"/> at its end, <paramref name="skipped"/> on a skip.</summary>
    public void PlayVideo(int seconds, Action watched, Action skipped)
    {
        _videoWatched = watched;
        _videoSkipped = skipped;
        _videoEndsAt = Now + seconds;
        _shownCountdown = -1;
        Video.Show(Now);
        ShowCountdown();
    }

    public void ShowFloatIcon(float x, float y)
    {
        // The position is a share of the screen, as the phone's SDK takes it.
        _iconRect.AnchoredPosition = new Vector2(
            Math.Clamp(x, 0f, 1f) * Math.Max(_engine.ScreenWidth - 92, 0),
            Math.Clamp(y, 0f, 1f) * Math.Max(_engine.ScreenHeight - 92, 0));
        FloatIcon.Show(Now);
    }

    /// <summary>Shows <paramref name="overlay"/>; <paramref name="onClose"/> runs when it is closed.</summary>
    public void Show(PhoneOverlay overlay, Action? onClose = null) => overlay.Show(Now, onClose);

    /// <summary>A short line at the top of the screen for what the phone does without a picture of its own.</summary>
    public void Note(string text)
    {
        _note.Text = text;
        _noteEndsAt = Now + NoteSeconds;
        _noteRoot.Activate();
    }

    /// <summary>Shakes the view for <paramref name="milliseconds"/> (at least a tenth of a second, at most two seconds).</summary>
    public void Vibrate(int milliseconds)
    {
        double seconds = Math.Clamp(milliseconds / 1000.0, 0.1, 2.0);
        _engine.Native.ShakeUntil = Now + seconds;
    }

    internal void Tick()
    {
        double now = Now;
        if (Video.IsShowing)
        {
            if (now >= _videoEndsAt)
            {
                var watched = _videoWatched;
                EndVideo();
                watched?.Invoke();
            }
            else
            {
                ShowCountdown();
            }
        }
        if (_noteRoot.IsActivated && now >= _noteEndsAt)
            _noteRoot.Deactivate();
        for (int i = 0; i < _overlays.Count; i++)
        {
            var overlay = _overlays[i];
            if (!overlay.IsShowing || overlay.IsVideo || now - overlay.ShownAt < overlay.UnattendedSeconds)
                continue;
            // The splash goes by itself whoever watches; the rest only when nobody can press them.
            if (ReferenceEquals(overlay, Splash))
                overlay.Close();
            else if (Unattended)
                overlay.Close();
        }
    }

    private void SkipVideo()
    {
        if (!Video.IsShowing)
            return;
        var skipped = _videoSkipped;
        EndVideo();
        skipped?.Invoke();
    }

    private void EndVideo()
    {
        _videoWatched = null;
        _videoSkipped = null;
        Video.Hide();
    }

    private void ShowCountdown()
    {
        int left = (int)Math.Ceiling(Math.Max(_videoEndsAt - Now, 0));
        if (left == _shownCountdown)
            return;
        _shownCountdown = left;
        _countdown.Text = "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
    }

    private PhoneOverlay Card_(ScreenBuilder build, string name, string title, string text)
    {
        var root = build.Cover(Root, name, Dim);
        var card = build.Panel(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 380f), Card, 16f);
        build.Panel(card, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(560f, 150f), Color.FromHex("#E2533A"), 10f);
        build.Label(card, title, new Vector2(0f, -80f), new Vector2(580f, 36f), 30f, Ink);
        build.Label(card, text, new Vector2(0f, -125f), new Vector2(600f, 24f), 16f, Muted);
        return Add(title.ToLowerInvariant(), root, CloseCross(build, card), isVideo: false, UnattendedCloseSeconds);
    }

    private static Button CloseCross(ScreenBuilder build, SceneObject panel) =>
        build.Button(panel, "Close", "X", new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(38f, 38f), Color.FromHex("#1F2E4DD8"), White);

    private PhoneOverlay Add(string name, SceneObject root, Button? close, bool isVideo, double unattendedSeconds)
    {
        var overlay = new PhoneOverlay(name, root, close, isVideo, unattendedSeconds);
        _overlays.Add(overlay);
        return overlay;
    }
}
