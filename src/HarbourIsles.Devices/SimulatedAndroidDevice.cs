/*
 * Turns numbered calls from the game into effects on a pretend phone and numbered answers back.
 * ReciveMessageFromStage logs each call and picks the effect by its code; whatever has a result
 * ends in Answer, some of it only once the player closes an advert or finishes a video. QueryFlag
 * and QueryNumber are the exception to that path, since they return their value directly. The
 * current settings are shared state: the network and fill keys replace them during play, and later
 * calls see the new values.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;

namespace HarbourIsles.Devices;

/// <summary>
/// Our stand-in for the phone side of an Android build: the activity the game's Android backend
/// talks to. It speaks only the protocol: numbered messages come in, and every answer goes back as a
/// JSON message to the receiver object, delivered by the engine on a later frame, never inside the
/// call. It keeps its adverts in stock (<see cref="AdvertStock"/>), shows them on its own screen
/// (<see cref="PhoneScreen"/>), keeps a cloud archive and an analytics record in files of the data
/// folder, and writes every message in and out to the log.
/// </summary>
public sealed class SimulatedAndroidDevice : IAndroidActivity
{
    public const string ReceiverObject = "OrbReceive";
    /// <summary>
    /// Passed to the engine as text together with ReceiverObject, so the spelling has to stay the
    /// same as the receiving method's; the compiler would not notice a mismatch.
    /// </summary>
    public const string ReceiverMethod = "recieveMessageFromAndroid";
    public const string ArchiveFileName = "device-android-archive.json";
    public const string AnalyticsFileName = "device-android-analytics.jsonl";

    /// <summary>The key that switches the phone's network on and off while playing.</summary>
    public const Key NetworkKey = Key.F6;

    /// <summary>The key that switches advert fill between full and empty while playing.</summary>
    public const Key FillKey = Key.F7;

    /// <summary>
    /// Matched anywhere in a text and without regard to case, so an entry also hits inside a longer
    /// word.
    /// </summary>
    private static readonly string[] BlockedWords = ["sb", "damn", "cheat", "scam"];

    private readonly GameEngine _engine;
    private readonly KeyValueFile _archive;
    private readonly AnalyticsFile _analytics;
    /// <summary>
    /// Not readonly, because OnKey swaps in a changed copy; read it at the moment of use instead of
    /// keeping a value from it.
    /// </summary>
    private DeviceSettings _settings;

    public SimulatedAndroidDevice(GameEngine engine, DeviceSettings settings, string dataDirectory)
    {
        _engine = engine;
        _settings = settings;
        Screen = new PhoneScreen(engine, "Android phone");
        // The stock gets a function for the clock, not a time, so it can read the current unscaled
        // time whenever it needs it.
        Stock = new AdvertStock(() => engine.Time.UnscaledTimeExact, seed: 6001) { FillPercent = settings.FillPercent };
        _archive = new KeyValueFile(Path.Combine(dataDirectory, ArchiveFileName));
        _analytics = new AnalyticsFile(Path.Combine(dataDirectory, AnalyticsFileName));
        Screen.Root.Add<DeviceKeys>().Pressed = OnKey;
        Screen.ExitYes.AddClickListener(ConfirmExit);
        // Needs _engine and _settings, so it comes after both are assigned; it makes the
        // configured network state visible to the game from the start.
        ApplyNetwork();
        // The phone's SDK initialises by itself as the game starts.
        Answer(0, "");
    }

    public PhoneScreen Screen { get; }

    public AdvertStock Stock { get; }

    public DeviceSettings Settings => _settings;

    /// <summary>The latest message from the game, as the log shows it; "" before the first.</summary>
    public string LastIn { get; private set; } = "";

    /// <summary>The latest answer to the game, as the log shows it; "" before the first.</summary>
    public string LastOut { get; private set; } = "";

    /// <summary>
    /// Incoming codes and outgoing answer types are two separate numberings. Code 3 coming in asks
    /// for an interstitial, while type 3 going out reports a failed sign-in; code 12 is answered
    /// with type 8, while type 12 carries an archive.
    /// </summary>
    public void ReciveMessageFromStage(int code, string text)
    {
        // The cases below search and slice the text, so null is turned into an empty string once,
        // here.
        text ??= "";
        LastIn = "code " + code.ToString(CultureInfo.InvariantCulture) + " \"" + LogText.Escape(text) + "\"";
        Log.Info("Android device <- game: " + LastIn);
        switch (code)
        {
            case 1:
                Screen.Note(_settings.LoginSucceeds ? "Signed in as player 1024" : "Sign-in failed");
                Answer(_settings.LoginSucceeds ? 2 : 3, "");
                break;
            case 3:
                // The answer is tied to closing the advert. With nothing in stock the overlay
                // never opens, so no type 7 message is sent.
                ShowAdvert(AdvertFormat.Interstitial, Screen.Interstitial, () => Answer(7, "106"));
                break;
            case 4:
                // The banner takes nothing from the stock, so it appears even when advert fill is
                // 0.
                Screen.Show(Screen.Banner);
                break;
            case 5:
                PlayVideo(AdvertFormat.RewardedVideo);
                break;
            case 8:
                // The game gets no message about the player's choice; a yes goes through
                // ConfirmExit to the engine's quit request.
                Screen.Show(Screen.ExitQuestion);
                break;
            case 11:
                Screen.Show(Screen.Splash);
                break;
            case 12:
                Answer(8, "https://downloads.example.invalid/harbour-isles/" + text + ".obb");
                break;
            case 14:
                Screen.Banner.Hide();
                break;
            case 16:
                Screen.BigNative.Hide();
                break;
            case 19:
                if (Stock.Take(AdvertFormat.BigNative))
                    Screen.Show(Screen.BigNative);
                break;
            case 20:
            case 24:
                _analytics.Append(DateTime.Now, text, null);
                break;
            case 21:
                // Only the first space separates the event name from its data: "finish 3 gold" is
                // recorded as "finish" with "3 gold", and "finish" alone gets null data.
                int space = text.IndexOf(' ');
                _analytics.Append(DateTime.Now, space < 0 ? text : text[..space], space < 0 ? null : text[(space + 1)..]);
                break;
            case 22:
                Screen.Note("Switched to another account");
                Answer(10, "");
                break;
            case 23:
                Screen.Note("Signed out");
                Answer(9, "");
                break;
            case 25:
                SetArchive(text);
                break;
            case 26:
                // A key that was never stored is answered with an empty archive, so the game gets
                // a reply either way.
                AnswerArchive(_archive.Get(text) ?? "");
                break;
            case 27:
                ShowAdvert(AdvertFormat.NativeInterstitial, Screen.NativeInterstitial, null);
                break;
            case 28:
                // Only digits with an optional leading sign are accepted. "250" gives 250
                // milliseconds, while an empty text, " 80" or "2.5" falls back to 100.
                Screen.Vibrate(int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int milliseconds) ? milliseconds : 100);
                break;
            case 30:
                // The part after the underscore tells whether a blocked word was found: "a SCAM"
                // is answered "true_true" and "hello" is answered "true_false".
                Answer(13, "true_" + (ContainsBlockedWord(text) ? "true" : "false"));
                break;
            case 31:
                _archive.Remove(text);
                // A removal is answered in the same form as reading an absent key, with an empty
                // archive.
                AnswerArchive("");
                break;
            case 32:
                PlayVideo(AdvertFormat.HiddenVideo);
                break;
            case 34:
                ShowFloatIcon(text);
                break;
            case 35:
                Screen.FloatIcon.Hide();
                break;
            case 13:
                Screen.Note("The forum would open in the browser");
                break;
            case 18:
                Screen.Note("More games would open in the store");
                break;
            case 37:
                Screen.Note("Cross-promotion " + text);
                break;
            default:
                Log.Info("Android device: code " + code.ToString(CultureInfo.InvariantCulture) + " needs no answer.");
                break;
        }
    }

    /// <summary>
    /// An unknown name throws instead of returning false, so a misspelt method name can't pass for
    /// an advert that is out of stock.
    /// </summary>
    public bool QueryFlag(string methodName) => methodName switch
    {
        "getVideoFlag" => Stock.IsAvailable(AdvertFormat.RewardedVideo),
        "getHiddenVideoFlag" => Stock.IsAvailable(AdvertFormat.HiddenVideo),
        "getIntersFlag" => Stock.IsAvailable(AdvertFormat.Interstitial),
        "getNativeIntersFlag" => Stock.IsAvailable(AdvertFormat.NativeInterstitial),
        "getBigNativeFlag" => Stock.IsAvailable(AdvertFormat.BigNative),
        "isSupportExit" => true,
        _ => throw new MissingMethodException("The activity has no yes-or-no method " + methodName + "."),
    };

    public int QueryNumber(string methodName) => methodName == "requestChannelValue"
        ? _settings.ChannelValue
        : throw new MissingMethodException("The activity has no numeric method " + methodName + ".");

    /// <summary>The exit question's yes: the game's own quit path runs.</summary>
    public void ConfirmExit()
    {
        Screen.ExitQuestion.Hide();
        Log.Info("Android device: the player confirmed the exit.");
        _engine.RequestQuit();
    }

    private void OnKey(Key key)
    {
        if (key == NetworkKey)
        {
            // The with expression makes a copy, so the settings object handed to the constructor
            // keeps its values.
            _settings = _settings with { NetworkOn = !_settings.NetworkOn };
            ApplyNetwork();
            Screen.Note(_settings.NetworkOn ? "Network on (F6)" : "Network off (F6)");
            Log.Info("Android device: network " + (_settings.NetworkOn ? "on." : "off."));
        }
        else if (key == FillKey)
        {
            // Any positive fill counts as full. Starting from 40, the first press gives 0 and the
            // second gives 100, not 40 again.
            int fill = Stock.FillPercent > 0 ? 0 : 100;
            _settings = _settings with { FillPercent = fill };
            // The stock holds its own fill value, so it is set along with the settings to keep the
            // two equal.
            Stock.FillPercent = fill;
            Screen.Note(fill > 0 ? "Adverts in stock (F7)" : "No adverts in stock (F7)");
            Log.Info("Android device: advert fill " + fill.ToString(CultureInfo.InvariantCulture) + " %.");
        }
    }

    private void ApplyNetwork() => _engine.Native.Network = _settings.NetworkOn ? NetworkReach.LocalNetwork : NetworkReach.None;

    private void ShowAdvert(AdvertFormat format, PhoneOverlay overlay, Action? onClose)
    {
        // Taking from the stock is both the check and the purchase, so it must happen once per
        // showing and before the overlay opens.
        if (!Stock.Take(format))
        {
            Log.Info("Android device: no " + overlay.Name + " in stock; nothing is shown.");
            return;
        }
        Screen.Show(overlay, onClose);
    }

    private void PlayVideo(AdvertFormat format)
    {
        if (!Stock.Take(format))
        {
            Log.Info("Android device: no video in stock; nothing plays.");
            return;
        }
        // The first callback reports a watched video as "1", the second a skipped one as "0".
        // Either way the advert has already left the stock.
        Screen.PlayVideo(_settings.VideoSeconds, () => Answer(7, "1"), () => Answer(7, "0"));
    }

    private void SetArchive(string text)
    {
        // Splits at the first underscore, so the data may contain more of them but the version may
        // not: "3_a_b" stores "a_b" under "3", which code 26 with text "3" reads back.
        int separator = text.IndexOf('_');
        if (separator < 0)
        {
            Log.Error("Android device: archive text \"" + LogText.Escape(text) + "\" has no \"_\" between version and data; nothing is kept.");
            AnswerArchive("");
            return;
        }
        string data = text[(separator + 1)..];
        _archive.Set(text[..separator], data);
        AnswerArchive(data);
    }

    /// <summary>
    /// The archive is wrapped in its own JSON object, which then travels as the msg string of the
    /// outer message, so the receiver has to parse twice.
    /// </summary>
    private void AnswerArchive(string archive) => Answer(12, Json(writer => writer.WriteString("gameArchive", archive)));

    private void ShowFloatIcon(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            Screen.ShowFloatIcon((float)root.GetProperty("PosX").GetDouble(), (float)root.GetProperty("PosY").GetDouble());
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Reached for text that is not JSON, a root that is not an object, a missing property
            // or a value that is not a number; other exceptions pass through.
            Log.Error("Android device: floating icon position \"" + LogText.Escape(text) + "\" is not {\"PosX\":x,\"PosY\":y}; the icon is not shown.");
        }
    }

    private static bool ContainsBlockedWord(string text)
    {
        foreach (string word in BlockedWords)
        {
            if (text.Contains(word, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private void Answer(int type, string msg)
    {
        string json = Json(writer =>
        {
            writer.WriteNumber("type", type);
            writer.WriteString("msg", msg);
        });
        LastOut = json;
        Log.Info("Android device -> game: " + LogText.Escape(json));
        _engine.Messages.Send(ReceiverObject, ReceiverMethod, json);
    }

    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // The writer holds back its output until it is flushed. This inner block disposes it,
        // which flushes, before the buffer is read; reading earlier could return incomplete JSON.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
