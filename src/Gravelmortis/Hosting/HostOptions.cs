/*
 * Turns the game's command line into one HostOptions object that GameStartup, HeadlessHost and
 * other code read during a run. Parse walks the arguments once, passing each value through a small
 * converter that returns it or throws, and then checks which options may go together. Each failure
 * is a UsageException whose message is meant for the user; the serve and directory commands throw
 * the same type. Parse only records what was asked: it opens nothing and starts nothing, and a
 * scene name is checked later, in GameStartup.LoadFirstScene.
 */
using System.Globalization;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;

namespace Gravelmortis.Hosting;

/// <summary>The game's command line.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    /// <summary>
    /// GameStartup.Finished ends the run at whichever of Frames and Seconds is reached first; with
    /// both null the run lasts until the game asks to quit, or until a scripted screenshot run is
    /// done.
    /// </summary>
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    /// <summary>
    /// With presses and neither Frames nor Seconds set, the run ends GameStartup.FramesAfterScript
    /// frames after the last press, so that the picture shows its result.
    /// </summary>
    public string? Screenshot { get; set; }
    /// <summary>Screenshots taken as the run goes on, each at its moment (seconds, or a control shown).</summary>
    public List<global::Gravelmortis.Window.ScreenshotTriggers.Trigger> ScreenshotsOn { get; } = new();
    /// <summary>
    /// Null leaves the random generator as it is; any whole number, negative ones too, is passed to
    /// Rng.SetSeed.
    /// </summary>
    public int? Seed { get; set; }
    public string? DataDir { get; set; }
    /// <summary>
    /// Null means the scene at build index 0. The name cannot be checked while parsing, because the
    /// scenes are looked up in SceneRegistry once GameStartup.Prepare has registered the content.
    /// </summary>
    public string? Scene { get; set; }
    public int? Location { get; set; }
    /// <summary>
    /// Written by GameStartup.Finish, so the file appears only when a run gets to its end.
    /// </summary>
    public string? Report { get; set; }
    public string Server { get; set; } = "127.0.0.1:5055";
    /// <summary>Whether --server named the room server (else the default, which this process may start itself).</summary>
    public bool ServerGiven { get; set; }
    public bool Touch { get; set; }
    /// <summary>The bot logic plays the local soldier.</summary>
    public bool Autoplay { get; set; }
    /// <summary>With autoplay: the campaign is played from the main menu, level after level.</summary>
    public bool Campaign { get; set; }
    /// <summary>With autoplay: played as a person would, only through keyboard and mouse, with a person's reaction and aim.</summary>
    public bool Human { get; set; }
    /// <summary>With a screenshot: also save one every this many seconds of real time.</summary>
    public double? ScreenshotEvery { get; set; }
    /// <summary>Plays online quick matches: presses the multiplayer button and follows the lobby.</summary>
    public bool QuickMatch { get; set; }
    public string? User { get; set; }
    /// <summary>This run's window size in pixels, windowed; the stored display settings when not given (and kept either way).</summary>
    public (int Width, int Height)? Window { get; set; }
    /// <summary>Controls to press by name, in order, once each can be pressed.</summary>
    public List<string> Press { get; } = new();
    /// <summary>Pad buttons a pretend pad presses one after another (window only: pad prompts where no pad is plugged in).</summary>
    public List<PadButton> PadPresses { get; } = new();
    /// <summary>
    /// Parse only sets this; the caller has to look at it and print Usage.
    /// </summary>
    public bool Help { get; set; }
    /// <summary>The console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; set; }
    /// <summary>The window draws as fast as it can, not at the monitor's rate (for measuring).</summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// Kept by hand beside the switch in Parse: a new flag needs a case there and a line here.
    /// </summary>
    public const string Usage = """
        Usage: gravelmortis [options]
               gravelmortis serve [--port P] [--bind ADDR] [--data-dir DIR] [--cluster redis://HOST:PORT]
               gravelmortis directory --cluster redis://HOST:PORT
               gravelmortis profile show|reset [--data-dir DIR]
               gravelmortis netdiag

        Options:
          --headless           run without a window, a fixed 1/60 s step as fast as the CPU allows
          --frames N           stop after N frames
          --seconds S          stop after S seconds of (simulated, when headless) real time
          --screenshot FILE    save the last frame as PNG, then exit (window only)
          --screenshot-on WHEN=FILE,...
                               window only: save a PNG when WHEN comes and go on; WHEN is seconds
                               into the run ("90s") or a control's name (once it has shown for 1 s)
          --seed N             seed the random generator so a run repeats
          --data-dir DIR       keep settings, profile and log in DIR
          --scene NAME         start in this scene instead of the main menu
          --location N         with --scene: start this zone of the level
          --report FILE        write a JSON summary of the run
          --server HOST:PORT   the room server for online play (default 127.0.0.1:5055, started in
                               this process when nobody answers there; a server named here never is)
          --touch              the mouse acts as one finger on a touch screen
          --autoplay           the bot logic plays the local soldier (soak and load runs)
          --campaign           with --autoplay: play the campaign from the main menu, station after station
          --human              with --autoplay: play through keyboard and mouse only, with a person's
                               reaction time (0.25 s), turn speed and unsteady aim
          --screenshot-every S with --screenshot FILE: also save FILE-<second>s.png every S seconds
          --quickmatch         press the multiplayer button and play the quick match the lobby finds
                               (headless, frames keep pace with real time, as the room's peers do)
          --user NAME          the signed-in player name for game services
          --window WxH         this run in a window of this size (default: the stored display settings
                               and the last size, else 1280x720 windowed); the stored ones are kept
          --press A,B,...      press these controls by name, one after another (menus in scripted runs)
          --pad A,B,...        window only: a pretend game pad presses these buttons one after another
                               (Back, Start, A, DPadDown, ...); the pad is the device in use, as a real one
          --verbose            show every log line on the console, not only warnings and errors
          --uncapped           window only: draw as fast as possible, ignoring the frame-rate cap and vertical sync (measuring)
          --help               show this text
        """;

    /// <summary>Parses the arguments; an unknown flag or a bad value throws <see cref="UsageException"/>.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Kept in a local because Value() moves i, while the messages must still name the
            // flag.
            var flag = args[i];
            string Value()
            {
                // A following "--" word counts as a missing value, so "--data-dir --touch" fails
                // instead of naming a directory "--touch". A single dash passes, which lets
                // "--seed -5" through.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException(flag + " needs a value");
                return args[++i];
            }
            switch (flag)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = PositiveInt(flag, Value()); break;
                case "--seconds": o.Seconds = PositiveDouble(flag, Value()); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--screenshot-on":
                    // Parse returns null for a bad list and puts the reason in problem. AddRange
                    // makes a repeated flag add to the list, as with --press and --pad.
                    o.ScreenshotsOn.AddRange(global::Gravelmortis.Window.ScreenshotTriggers.Parse(Value(), out var problem) ?? throw new UsageException(flag + ": " + problem));
                    break;
                case "--screenshot-every": o.ScreenshotEvery = PositiveDouble(flag, Value()); break;
                case "--seed": o.Seed = Int(flag, Value()); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--location": o.Location = NonNegativeInt(flag, Value()); break;
                case "--report": o.Report = Value(); break;
                case "--server": o.Server = HostPort(flag, Value()); o.ServerGiven = true; break;
                case "--touch": o.Touch = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--human": o.Human = true; break;
                case "--campaign": o.Campaign = true; break;
                case "--quickmatch": o.QuickMatch = true; break;
                case "--user": o.User = Value(); break;
                case "--window": o.Window = WindowSize(flag, Value()); break;
                // Blanks around names and empty entries are dropped: "Play, ,Start" gives Play and
                // Start, and a lone "," adds nothing.
                case "--press": o.Press.AddRange(Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)); break;
                case "--pad": o.PadPresses.AddRange(Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(b => PadButtonOf(flag, b))); break;
                case "--verbose": o.Verbose = true; break;
                case "--uncapped": o.Uncapped = true; break;
                // Parsing goes on after this flag, so a later bad option or a forbidden
                // combination still throws.
                case "--help" or "-h": o.Help = true; break;
                default: throw new UsageException("unknown option " + flag);
            }
        }
        // The combinations are checked after the loop, so the order of the flags does not matter:
        // --headless before or after --screenshot fails alike.
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs a window (drop --headless)");
        if (o.ScreenshotsOn.Count > 0 && o.Headless) throw new UsageException("--screenshot-on needs a window (drop --headless)");
        if (o.PadPresses.Count > 0 && o.Headless) throw new UsageException("--pad is for the window (headless runs have no pad input)");
        if (o.Uncapped && o.Headless) throw new UsageException("--uncapped is for the window (headless runs are never paced)");
        if (o.Location != null && o.Scene == null) throw new UsageException("--location goes with --scene");
        if (o.Campaign && !o.Autoplay) throw new UsageException("--campaign goes with --autoplay");
        // A missing --autoplay beside --campaign was already reported above, so here the campaign
        // part catches all three flags given together.
        if (o.Human && (!o.Autoplay || o.Campaign)) throw new UsageException("--human goes with --autoplay (and a level, not --campaign)");
        if (o.ScreenshotEvery.HasValue && o.Screenshot == null) throw new UsageException("--screenshot-every goes with --screenshot");
        // Since --location needs --scene, refusing the scene here and for --quickmatch rules out a
        // location as well.
        if (o.Campaign && o.Scene != null) throw new UsageException("--campaign starts at the main menu; drop --scene");
        if (o.QuickMatch && o.Scene != null) throw new UsageException("--quickmatch starts in the menu; drop --scene");
        return o;
    }

    static int Int(string flag, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new UsageException(flag + " takes a whole number, not \"" + v + "\"");

    /// <summary>
    /// Int throws first for text that is no whole number, so "1.5" and "0" get different messages;
    /// the pattern then names the result n and tests its range.
    /// </summary>
    static int PositiveInt(string flag, string v) => Int(flag, v) is var n and > 0 ? n : throw new UsageException(flag + " must be at least 1");
    static int NonNegativeInt(string flag, string v) => Int(flag, v) is var n and >= 0 ? n : throw new UsageException(flag + " must be 0 or more");

    /// <summary>
    /// NumberStyles.Float allows "1.5" and "1e2" (100) but no thousands separator, so "1,5" is
    /// refused rather than read as 15. NaN fails d &gt; 0, and a number too large for a double
    /// becomes infinity and fails IsFinite.
    /// </summary>
    static double PositiveDouble(string flag, string v) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && double.IsFinite(d)
            ? d : throw new UsageException(flag + " takes a positive number of seconds, not \"" + v + "\"");

    /// <summary>
    /// Taken from DisplaySettings, so this flag follows its limits; one maximum serves both width
    /// and height.
    /// </summary>
    const int MinWindowWidth = DisplaySettings.MinWidth, MinWindowHeight = DisplaySettings.MinHeight, MaxWindowSide = DisplaySettings.MaxSide;

    static (int, int) WindowSize(string flag, string v)
    {
        // Lowering the case first lets "1280X720" split like "1280x720". NumberStyles.None then
        // refuses signs and blanks, and a third part, as in "1280x720x2", fails the length test.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= MinWindowWidth and <= MaxWindowSide && h is >= MinWindowHeight and <= MaxWindowSide)
            return (w, h);
        throw new UsageException(flag + " takes WIDTHxHEIGHT of at least " + MinWindowWidth + "x" + MinWindowHeight + ", not \"" + v + "\"");
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, so "0" could pass as a button; the int test limits the
    /// input to names, in any case ("start" gives Start).
    /// </summary>
    static PadButton PadButtonOf(string flag, string v) =>
        Enum.TryParse<PadButton>(v, ignoreCase: true, out var b) && Enum.IsDefined(b) && !int.TryParse(v, out _)
            ? b : throw new UsageException(flag + " takes pad buttons (" + string.Join(", ", Enum.GetNames<PadButton>()) + "), not \"" + v + "\"");

    static string HostPort(string flag, string v)
    {
        // The last colon is the separator, so a bracketed IPv6 host keeps its own: "[::1]:5055"
        // splits at index 5. An index of -1 (no colon) or 0 (no host) is refused before the port
        // is read.
        var colon = v.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(v.AsSpan(colon + 1), out var port) || port is < 1 or > 65535)
            throw new UsageException(flag + " takes HOST:PORT, not \"" + v + "\"");
        // Returned unchanged; the host part is not looked up here, so a name that does not resolve
        // still parses.
        return v;
    }
}

/// <summary>A command line the game cannot run; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);
