using System.Globalization;

namespace Orv.App;

/// <summary>Command-line options of the executable.</summary>
public sealed record AppOptions
{
    public const int MinWindowSize = 64;
    public const int MaxWindowSize = 16384;

    /// <summary>Run without a window, on a fake clock stepped as fast as the frames run (paced with <see cref="Fps"/>).</summary>
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; null runs until the window closes (or Ctrl+C in headless mode).</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame as PNG here (window host only).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Print frame-time statistics at exit.</summary>
    public bool Stats { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>A TrueType font to use instead of the system's DejaVu Sans.</summary>
    public string? FontPath { get; init; }
    /// <summary>
    /// The frame rate asked for with <c>--fps</c> (0 = no cap); null when not given: the window then paces to
    /// <see cref="DefaultFps"/>, and a headless run steps its fake clock as fast as it can.
    /// </summary>
    public int? Fps { get; init; }

    /// <summary>The window's frame rate when <c>--fps</c> is not given.</summary>
    public const int DefaultFps = 60;

    /// <summary>Frame-rate cap of the window host (0 = only vsync).</summary>
    public int TargetFps => Fps ?? DefaultFps;
    public bool VSync { get; init; } = true;
    /// <summary>Ask the driver for multisample anti-aliasing.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Multisample even under a software rasteriser.</summary>
    public bool ForceMsaa { get; init; }
    /// <summary>Check that this PNG exists and is not one flat colour, then exit (used by CI).</summary>
    public string? CheckScreenshotPath { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Starting resolution factor of 3D rendering (0.25..2); null keeps the engine's default of 1.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Gateway address of the game server; none starts the development server in-process.</summary>
    public Uri? Server { get; init; }

    /// <summary>SHA-256 thumbprint of the one certificate trusted from a loopback server.</summary>
    public string? ServerPin { get; init; }

    /// <summary>Quit as soon as the game has reached the turf map (prints the start-up times).</summary>
    public bool ExitAtMap { get; init; }

    /// <summary>Accept the privacy consent without waiting for the player (unattended runs).</summary>
    public bool AutoConsent { get; init; }
    /// <summary>Show the platform demo scene with a message window and a hint over it instead of the game.</summary>
    public bool Showcase { get; init; }


    /// <summary>The developers' panels, cheat labels and tools (never in a normal start).</summary>
    public bool Debug { get; init; }

    /// <summary>Print the game's log lines (errors and warnings always go to the error stream).</summary>
    public bool Log { get; init; }

    /// <summary>
    /// The game's data folder (stored account, consent, settings, the in-process development server's data); none
    /// uses the user's application data folder with the window and a throw-away folder headless.
    /// </summary>
    public string? DataPath { get; init; }

    /// <summary>Play the screenshot tour and write one PNG per screen into this folder (window only).</summary>
    public string? TourDirectory { get; init; }

    /// <summary>The language the game starts in ("en" or "ru"), stored as the player's choice; null keeps the stored one.</summary>
    public string? Language { get; init; }

    /// <summary>The languages <c>--language</c> knows.</summary>
    public static readonly IReadOnlyList<string> LanguageNames = ["en", "ru"];

    /// <summary>Instead of the game, show the platform demo scene of this name (one of <see cref="DemoNames"/>).</summary>
    public string? Demo { get; init; }

    /// <summary>
    /// Play a new player's loop through the host's own input path (a pointer moved by code, read where the host reads
    /// the platform's devices), over two starts of the game; headless unless <see cref="BotWindow"/>.
    /// </summary>
    public bool Bot { get; init; }

    /// <summary>With <see cref="Bot"/>: play in the window instead of headless.</summary>
    public bool BotWindow { get; init; }

    /// <summary>
    /// With <see cref="Bot"/>: play as a newcomer does: the tutorial's hand followed as it points, the squad placed by
    /// hand in the picker's order, the race driven by the road ahead with one crash at the first corner, the street
    /// missions walked towards the goal's marker.
    /// </summary>
    public bool BotNewcomer { get; init; }

    /// <summary>With <see cref="Bot"/>: play the bot's loop again and again, each time as a new player, for this many
    /// minutes, and report the working set and the exceptions logged (<see cref="SoakRunner"/>).</summary>
    public int? SoakMinutes { get; init; }

    /// <summary>Instead of the game, press the demo scene's button this many times with real pointer events through
    /// the X server and check that every click arrives (window only).</summary>
    public int? ClickCheck { get; init; }

    /// <summary>The demo scenes <c>--demo</c> knows.</summary>
    public static readonly IReadOnlyList<string> DemoNames = ["street", "street-load", "street-load-unmerged", "walk", "drive", "vehicle", "vehicle-chase", "race", "race-chase", "race-hunt", "battle", "battle-test", "street-mission", "street-yard", "street-boss", "street-boss-charger", "street-boss-jump", "street-crowd", "street-gang", "street-lockup", BareCubesDemo];

    /// <summary>The yardstick of frame times: a bare raylib program with none of the engine (window only).</summary>
    public const string BareCubesDemo = "bare-cubes";

    public const string Usage = """
        Usage: Orv.App [options]
          --headless               run without a window on a fake clock, 1/60 s per frame, stepped as fast as
                                   it can (with --fps N: N frames of 1/N s a second of real time)
          --frames N               quit after N frames
          --screenshot PATH        write the last frame as PNG (window only, with --frames)
          --stats                  print the average frame time at exit
          --width W, --height H    window size in pixels (default 1280 x 720)
          --font PATH              TrueType font for text (default: the system's DejaVu Sans)
          --fps N                  frame-rate cap, 0 for none (default 60 in the window; headless: unpaced)
          --no-vsync               do not wait for the display's vertical sync
          --no-msaa                no multisample anti-aliasing (it is off by default on a software renderer)
          --msaa                   multisample anti-aliasing even on a software renderer
          --render-scale S         resolution factor of 3D rendering, 0.25 to 2 (default 1)
          --server URL             game server gateway (https); without it the development server starts in-process
          --server-pin SHA256      certificate thumbprint trusted from a loopback --server
          --exit-at-map            quit once the turf map is reached, printing the start-up times
          --auto-consent           accept the privacy consent without waiting (unattended runs)
          --showcase               instead of the game, show the platform demo scene with a message window and a
                                   hint over it (a look at the window framework and rich text)
          --log                    print the game's log lines
          --debug                  the developers' tools: a "DEV" tab (test panel: battles, missions, races, the
                                   battle test scene, tutorial switch, every window), frame-rate and freeze labels
          --data DIR               the game's data folder (kept; default: the user's application data with the
                                   window, a throw-away folder headless)
          --tour DIR               play the screenshot tour: one PNG per screen into DIR (a first start, in a
                                   throw-away data folder unless --data is given), then exit
          --language en|ru         start in this language (stored as the player's choice); with --tour the
                                   pictures are named NAME-ru.png and taken at the window's size only
          --demo NAME              instead of the game, show a platform demo scene: street (the test street:
                                   shadows, fog, materials, particles, a trail, a camera blend), street-load
                                   (3,000 static meshes merged, 100 moving, 200 particles, a shadowed sun) or
                                   street-load-unmerged (the same drawn one call per mesh), walk (characters on
                                   navigation paths around obstacles), drive (a car on a road spline among
                                   falling boxes), vehicle (the driving street: the player's car, a police car
                                   and a van; the car drives itself until you take the stick; with --debug the
                                   vehicle tuning tools: car monitor, metre grid, side-by-side test on T, reset on R),
                                   vehicle-chase (the driving street with two police cars whose AI drivers
                                   hunt the player's car), race (the harbour race against six AI cars, the
                                   player's car on its autopilot), race-chase (the dockside chase), race-hunt (the harbour hunt: the gunner
                                   in the car shoots the gang cars),
                                   battle (the game starts as usual and, at the turf map, opens the battle test
                                   scene: the level with the most enemies, free slots filled with lent heroes),
                                   battle-test (the battle test scene booted on its own: only the battle's
                                   modules, its own connection, login and tables, the same level; headless or
                                   with --auto-consent it fights the level over and over),
                                   street-mission or street-yard (a street scene on its own: the player with its
                                   gun, a training dummy, crates), street-boss (the yard with the gun shop's
                                   boss: shotgun bursts and air strikes), street-boss-charger (the Bull's ring:
                                   charges shown by an arrow, stopping short of walls), street-boss-jump (Big
                                   Batter's lot: leaps onto a marked circle, bat swings in a sector), street-crowd (the back street with 20 people
                                   walking it), street-gang (the back street held by a gang of 40 mobs, the
                                   player's squad of three followers and 30 people on the pavements), street-lockup (the lock-up behind the
                                   hot street's alley: a van, a workbench and shelves under bare bulbs) or bare-cubes (none of the engine but a bare raylib program
                                   drawing 3,000 instanced cubes unpaced for 600 frames, or --frames N, printing
                                   its frame times: the yardstick a scene's unpaced frame is held to)
          --bot                    play a new player's loop through the host's input path (consent, opening,
                                   turf map, upgrade with a speed-up, income, a resident, a hero level, the first
                                   chapter, a gacha spin, a daily quest, the harbour race from the racer on the
                                   map, a quit and a second start, then the client against the server's
                                   store, the promoter's gun run and the Bull's ring): one line per step, exit 0 when every step was reached; headless in a
                                   throw-away data folder unless --window or --data is given
          --window                 with --bot: play in the window
          --newcomer               with --bot: play as a newcomer does: press what the tutorial's hand points at,
                                   place the squad by hand in the picker's order, drive the race by the road ahead
                                   (crashing once at the first corner and backing out) and walk the street
                                   missions towards the goal's marker
          --soak MINUTES           with --bot: play the loop again and again (a new player each round) for MINUTES,
                                   print the working set each minute and a summary with the exceptions logged
          --click-check N          instead of the game, press the demo scene's button N times with real pointer
                                   events through the X server (XTest; each press held 60 to 120 ms) at the
                                   window's normal pacing and check that every click arrives
          --check-screenshot PATH  check that a PNG (or every PNG of a folder) exists and is not one flat colour, then exit
          --help                   show this text
        """;

    /// <exception cref="AppOptionsException">An unknown option, a missing or malformed value, or a conflict.</exception>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--stats": NoValue(); o = o with { Stats = true }; break;
                case "--no-vsync": NoValue(); o = o with { VSync = false }; break;
                case "--no-msaa": NoValue(); o = o with { Msaa = false, ForceMsaa = false }; break;
                case "--msaa": NoValue(); o = o with { Msaa = true, ForceMsaa = true }; break;
                case "--help" or "-h" or "-?": NoValue(); o = o with { ShowHelp = true }; break;
                case "--frames": o = o with { Frames = Int(1, int.MaxValue) }; break;
                case "--width": o = o with { Width = Int(MinWindowSize, MaxWindowSize) }; break;
                case "--height": o = o with { Height = Int(MinWindowSize, MaxWindowSize) }; break;
                case "--fps": o = o with { Fps = Int(0, 1000) }; break;
                case "--screenshot": o = o with { ScreenshotPath = PathValue() }; break;
                case "--font": o = o with { FontPath = PathValue() }; break;
                case "--check-screenshot": o = o with { CheckScreenshotPath = PathValue() }; break;
                case "--render-scale": o = o with { RenderScale = Scale() }; break;
                case "--exit-at-map": NoValue(); o = o with { ExitAtMap = true }; break;
                case "--auto-consent": NoValue(); o = o with { AutoConsent = true }; break;
                case "--showcase": NoValue(); o = o with { Showcase = true }; break;
                case "--log": NoValue(); o = o with { Log = true }; break;
                case "--debug": NoValue(); o = o with { Debug = true }; break;
                case "--demo": o = o with { Demo = DemoName() }; break;
                case "--server": o = o with { Server = HttpsUri() }; break;
                case "--server-pin": o = o with { ServerPin = Thumbprint() }; break;
                case "--data": o = o with { DataPath = PathValue() }; break;
                case "--tour": o = o with { TourDirectory = PathValue() }; break;
                case "--language": o = o with { Language = LanguageName() }; break;
                case "--click-check": o = o with { ClickCheck = Int(1, 1000) }; break;
                case "--bot": NoValue(); o = o with { Bot = true }; break;
                case "--window": NoValue(); o = o with { BotWindow = true }; break;
                case "--newcomer": NoValue(); o = o with { BotNewcomer = true }; break;
                case "--soak": o = o with { SoakMinutes = Int(1, 24 * 60) }; break;
                default: throw new AppOptionsException($"Unknown option '{args[i]}'.");
            }

            void NoValue()
            {
                if (inline is not null) throw new AppOptionsException($"Option '{arg}' takes no value.");
            }

            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new AppOptionsException($"Option '{arg}' needs a value.");
                return args[++i];
            }

            int Int(int min, int max)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new AppOptionsException($"Option '{arg}' needs a whole number from {min} to {max}, got '{text}'.");
                return n;
            }

            float Scale()
            {
                var text = Value();
                if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f) || !(f >= 0.25f && f <= 2f))
                    throw new AppOptionsException($"Option '{arg}' needs a number from 0.25 to 2, got '{text}'.");
                return f;
            }

            string DemoName()
            {
                var text = Value();
                if (!DemoNames.Contains(text, StringComparer.Ordinal))
                    throw new AppOptionsException($"Option '{arg}' needs one of {string.Join(", ", DemoNames)}, got '{text}'.");
                return text;
            }

            string LanguageName()
            {
                var text = Value();
                if (!LanguageNames.Contains(text, StringComparer.Ordinal))
                    throw new AppOptionsException($"Option '{arg}' needs one of {string.Join(", ", LanguageNames)}, got '{text}'.");
                return text;
            }

            Uri HttpsUri()
            {
                var text = Value();
                if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
                    throw new AppOptionsException($"Option '{arg}' needs an absolute https address, got '{text}'.");
                return uri;
            }

            string Thumbprint()
            {
                var text = Value();
                if (text.Length is not (40 or 64) || !text.All(Uri.IsHexDigit))
                    throw new AppOptionsException($"Option '{arg}' needs a SHA-256 (or SHA-1) thumbprint in hexadecimal.");
                return text;
            }

            string PathValue()
            {
                var text = Value();
                if (string.IsNullOrWhiteSpace(text)) throw new AppOptionsException($"Option '{arg}' needs a path.");
                return text;
            }
        }

        if (o.Headless && o.ScreenshotPath is not null)
            throw new AppOptionsException("--screenshot needs the window; it cannot be combined with --headless.");
        if (o.ScreenshotPath is not null && o.Frames is null)
            throw new AppOptionsException("--screenshot writes the last frame, so it needs --frames N.");
        if (o.TourDirectory is not null && o.Headless)
            throw new AppOptionsException("--tour photographs the window; it cannot be combined with --headless.");
        if (o.TourDirectory is not null && (o.AutoConsent || o.ExitAtMap || o.Showcase))
            throw new AppOptionsException("--tour answers the screens itself; leave out --auto-consent, --exit-at-map and --showcase.");
        if (o.SoakMinutes is not null && !o.Bot)
            throw new AppOptionsException("--soak repeats the bot's loop, so it needs --bot.");
        if (o.SoakMinutes is not null && o.DataPath is not null)
            throw new AppOptionsException("--soak plays every round as a new player in a throw-away data folder; leave out --data.");
        if (o.BotWindow && !o.Bot)
            throw new AppOptionsException("--window chooses where --bot plays, so it needs --bot.");
        if (o.BotNewcomer && !o.Bot)
            throw new AppOptionsException("--newcomer chooses how --bot plays, so it needs --bot.");
        if (o.Bot && (o.Headless || o.TourDirectory is not null || o.Demo is not null || o.Showcase || o.ClickCheck is not null
                      || o.AutoConsent || o.ExitAtMap || o.Frames is not null || o.ScreenshotPath is not null))
            throw new AppOptionsException("--bot plays the game itself; it cannot be combined with --headless (it is headless unless --window), --tour, --demo, --showcase, --click-check, --auto-consent, --exit-at-map, --frames or --screenshot.");
        if (o.ClickCheck is not null && (o.Headless || o.TourDirectory is not null || o.Demo is not null || o.Showcase))
            throw new AppOptionsException("--click-check clicks in the window on its own scene; it cannot be combined with --headless, --tour, --demo or --showcase.");
        if (o.Demo == BareCubesDemo && (o.Headless || o.TourDirectory is not null || o.ScreenshotPath is not null))
            throw new AppOptionsException("--demo bare-cubes draws in the window alone; it cannot be combined with --headless, --tour or --screenshot.");
        if (o.ServerPin is not null && o.Server is null)
            throw new AppOptionsException("--server-pin pins the certificate of --server, so it needs --server URL.");
        return o;
    }
}

public sealed class AppOptionsException(string message) : Exception(message);
