/*
 * Turns the argument list into a checked GameOptions and hands it to the caller's run function,
 * whose result becomes the exit code. Run registers the options held by one Opts instance, lets
 * System.CommandLine parse them, and reports the first syntax error. Invoking the parsed result
 * calls Opts.Read, which checks each value and then the combinations. The checks in Read signal a
 * bad value by throwing FormatException, which Run turns into one stderr line and exit code 2
 * without calling the run function. A lone --version is answered before parsing.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Range.Platform;

namespace Range.Headless.CommandLine;

/// <summary>
/// The game's command line. A bad value ends the run with exit code 2 and one line on stderr, before
/// anything starts.
/// </summary>
public static class GameCommandLine
{
    /// <summary>Exit code of a bad command line.</summary>
    public const int BadUsage = 2;

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the checked options; answers the exit code.</summary>
    public static int Run(string[] args, Func<GameOptions, int> run, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        // The same instance must serve registration and reading, because Read looks values up by
        // these option objects.
        var o = new Opts();
        var root = new RootCommand("Range: a first-person target-shooting range.");
        // The parser's own version option would name the assembly that started the process; the game's
        // option names the game and its build, whatever runs it.
        for (int i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        // Done after the loop above, so that the game's own --version does not meet the parser's
        // option of that name and is not removed by it.
        foreach (var opt in o.All) root.Options.Add(opt);
        // Shared with the action below. It stays 0 when invoking runs something other than that
        // action, such as the help text.
        int code = 0;
        // Only stores the action: it runs at Invoke, so a command line with parse errors never
        // reaches it.
        root.SetAction(result =>
        {
            GameOptions options;
            // Only the reading is inside the try. A FormatException thrown while the game runs is
            // therefore not reported as a bad command line.
            try { options = o.Read(result); }
            catch (FormatException e)
            {
                stderr.WriteLine(e.Message);
                code = BadUsage;
                return BadUsage;
            }
            code = run(options);
            return code;
        });

        // Matches exactly one argument. With anything beside it, as in "--version --offline", the
        // list goes through the parser and Read refuses it.
        if (args is ["--version"])
        {
            stdout.WriteLine($"Range {Range.Platform.GameVersion.Text}");
            return 0;
        }
        var parsed = root.Parse(args);
        // Errors found by the parser itself, such as an unknown option, end the run here; only the
        // first is shown, to keep to one line on stderr.
        if (parsed.Errors.Count > 0)
        {
            stderr.WriteLine(OneLine(parsed.Errors[0].Message));
            return BadUsage;
        }
        // Sends what the parser prints itself, such as help, to the caller's writers instead of
        // the process console.
        var config = new InvocationConfiguration { Output = stdout, Error = stderr };
        int invoked = parsed.Invoke(config);
        // A nonzero result of the invocation wins; otherwise the code left by the action is the
        // answer.
        return invoked != 0 ? invoked : code;
    }

    /// <summary>
    /// Parser messages may span lines: "a", a line break and "b" come out as "a b".
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// Declares the options and checks their values. Numbers, sizes and on/off choices are declared
    /// as strings, so the parser accepts any text and the methods below word the error themselves.
    /// </summary>
    private sealed class Opts
    {
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for the player's data (preferences, logs).", HelpName = "DIR" };
        public readonly Option<string?> Seed = new("--seed") { Description = "Seed of the game's random generator.", HelpName = "N" };
        public readonly Option<bool> Offline = new("--offline") { Description = "Behave as if the network were unreachable." };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
        public readonly Option<bool> Headless = new("--headless") { Description = "No window: run frames of a fixed 1/60 s step." };
        public readonly Option<string?> Frames = new("--frames") { Description = "Exit (code 0) after N frames.", HelpName = "N" };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame to FILE at exit (windowed).", HelpName = "FILE" };
        public readonly Option<string?> Ads = new("--ads") { Description = "Whether the ad networks fill requests (default: on; off in --headless and --script runs).", HelpName = "on|off" };
        public readonly Option<string?> Script = new("--script") { Description = "Play the steps of a script file (exit 0 at its end, 3 when a step fails).", HelpName = "FILE" };
        public readonly Option<string?> Level = new("--level") { Description = "Open level N directly after start-up (20: the gun shop).", HelpName = "N" };
        public readonly Option<string?> Gun = new("--gun") { Description = "Equip gun N (1 to 3), owned or not.", HelpName = "N" };
        /// <summary>
        /// The value may be left out: a bare --autoplay is accepted here and AutoplayMode reads it
        /// as perfect.
        /// </summary>
        public readonly Option<string?> Autoplay = new("--autoplay") { Description = "Let the autoplay player shoot (perfect aim by default).", HelpName = "perfect|human", Arity = ArgumentArity.ZeroOrOne };
        public readonly Option<string?> RemoteConfig = new("--remote-config") { Description = "Remote-configuration document: a file path or an http(s) address.", HelpName = "PATH|URL" };
        public readonly Option<string?> Bench = new("--bench") { Description = "Measure frame times in the window and write a JSON report to FILE.", HelpName = "FILE" };
        public readonly Option<string?> Size = new("--size") { Description = "With --bench: the size of the measured windows (1280x720 by default).", HelpName = "WxH" };
        public readonly Option<string?> Replay = new("--replay") { Description = "Play a replay file (with --headless: check it and print its figures as one JSON line).", HelpName = "FILE" };
        /// <summary>
        /// Not shown in help because the game passes it to itself: FrameBench.RunBareChild starts a
        /// child process with this option, the file for its figures and --size.
        /// </summary>
        public readonly Option<string?> BareWindowBench = new("--bare-window-bench") { Hidden = true };
        public readonly Option<bool> Version = new("--version") { Description = "Print the game's version and exit." };
        public readonly Option<string?> ExportHistory = new("--export-history") { Description = "Write every recorded run to FILE as CSV and exit.", HelpName = "FILE" };
        // For packaging: the game's icon drawn to a PNG file.
        public readonly Option<string?> WriteIcon = new("--write-icon") { Hidden = true };
        /// <summary>
        /// Takes exactly two words after one option token, the game's name and the value; without
        /// AllowMultipleArgumentsPerToken the second word would not be taken as part of this
        /// option.
        /// </summary>
        public readonly Option<string[]> ConvertSensitivity = new("--convert-sensitivity")
        {
            Description = "Print the sensitivity that turns as GAME's sensitivity VALUE does at the stored mouse DPI (one JSON line), then exit.",
            HelpName = "GAME VALUE",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        public readonly Option<bool> PrintAim = new("--print-aim") { Description = "Print the stored aim (sensitivity, DPI, cm/360, field of view) as one JSON line, then exit." };

        /// <summary>
        /// A new option field has to be listed here as well, or the parser will not know it and
        /// will report it as an error.
        /// </summary>
        public Option[] All => new Option[] { DataDir, Seed, Offline, Fullscreen, Headless, Frames, Screenshot, Ads, Script, Level, Gun, Autoplay, RemoteConfig, Bench, Size, Replay, BareWindowBench, Version, WriteIcon, ConvertSensitivity, PrintAim, ExportHistory };

        /// <summary>
        /// Converts the parse result in two passes: each value alone, then the combinations. The
        /// first check that fails throws, so the order here decides which message is shown when
        /// several values are bad.
        /// </summary>
        public GameOptions Read(ParseResult r)
        {
            var options = new GameOptions
            {
                DataDir = NonEmpty(r, DataDir),
                Seed = Int(r, Seed, int.MinValue, int.MaxValue, "a whole number"),
                Offline = r.GetValue(Offline),
                Fullscreen = r.GetValue(Fullscreen),
                Headless = r.GetValue(Headless),
                Frames = Int(r, Frames, 1, int.MaxValue, "a number of frames (1 or more)"),
                Screenshot = ImageFile(r, Screenshot),
                Ads = OnOff(r, Ads),
                Script = ReadableFile(r, Script),
                Level = LevelNumber(r),
                Gun = Int(r, Gun, 1, 3, "a gun number from 1 to 3"),
                Autoplay = AutoplayMode(r),
                RemoteConfig = Source(r),
                Bench = WritableFile(r, Bench),
                Size = WindowSizeOf(r),
                Replay = RegularFile(r, Replay),
                BareWindowBench = WritableFile(r, BareWindowBench),
                WriteIcon = WritableFile(r, WriteIcon),
                PrintAim = r.GetValue(PrintAim),
                ExportHistory = WritableFile(r, ExportHistory),
            };
            if (r.GetValue(Version)) throw new FormatException("--version prints the version alone: give it no other option");
            // Kept out of the initializer because one option fills two properties, ConvertFrom and
            // ConvertValue. Both keep their defaults when it is absent.
            if (r.GetResult(ConvertSensitivity) != null) options = ReadConversion(r, options);
            if (options.Bench != null && options.Headless) throw new FormatException("--bench measures the window: it cannot run with --headless");
            if (options.Replay != null && (options.Script != null || options.Bench != null || options.Level != null))
                throw new FormatException("--replay plays the recorded run by itself: it cannot run with --script, --bench or --level");
            if (options.Bench != null && options.Script != null) throw new FormatException("--bench plays by itself: it cannot run with --script");
            // BareWindowBench counts too, since the benchmark's child process is given --size
            // without --bench; dropping that test would make the child exit with code 2.
            if (options.Size != null && options.Bench == null && options.BareWindowBench == null) throw new FormatException("--size sets the size of the benchmark's windows: give it with --bench");
            return options;
        }

        /// <summary>
        /// Returns a copy of the options with the conversion filled in. The game must be known and
        /// the value finite and above 0.
        /// </summary>
        private GameOptions ReadConversion(ParseResult r, GameOptions options)
        {
            var words = r.GetValue(ConvertSensitivity) ?? Array.Empty<string>();
            if (words.Length != 2) throw new FormatException("--convert-sensitivity: expected GAME VALUE");
            if (Range.Game.SensitivityMatch.Find(words[0]) == null)
                throw new FormatException($"--convert-sensitivity: no game \"{words[0]}\" (known: {Range.Game.SensitivityMatch.Names()})");
            // Float style with the invariant culture reads "2.5" and "1e-1" alike on every system.
            // The finite test is needed because "NaN" parses and is not caught by the comparison
            // with 0, and infinity would pass it.
            if (!double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v <= 0)
                throw new FormatException($"--convert-sensitivity: \"{words[1]}\" is not a sensitivity above 0");
            // AimCommands.Run looks this name up again and relies on finding it, so the lower-case
            // form must remain one that SensitivityMatch.Find accepts.
            return options with { ConvertFrom = words[0].ToLowerInvariant(), ConvertValue = v };
        }

        /// <summary>
        /// Null when the option was not on the command line, which the callers pass on as "not set"
        /// rather than as an error.
        /// </summary>
        private static string? Given(ParseResult r, Option<string?> o) => r.GetResult(o) == null ? null : r.GetValue(o);

        /// <summary>
        /// An absent option stays null, but one given as "" or only blanks is refused. The path and
        /// address checks below build on this.
        /// </summary>
        private static string? NonEmpty(ParseResult r, Option<string?> o)
        {
            var v = Given(r, o);
            if (v != null && string.IsNullOrWhiteSpace(v)) throw new FormatException($"{o.Name}: the value is empty");
            return v;
        }

        /// <summary>
        /// Null when absent, otherwise a whole number from min to max, both included. The caller's
        /// phrase completes the error: --gun 4 gives "--gun: "4" is not a gun number from 1 to 3".
        /// </summary>
        private static int? Int(ParseResult r, Option<string?> o, int min, int max, string what)
        {
            var v = Given(r, o);
            if (v == null) return null;
            // Only digits and a leading sign are read, so "1.5", "1,000" and " 7" fail. A number
            // too large for an int, such as 3000000000, fails to parse and gets the same message.
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                throw new FormatException($"{o.Name}: \"{v}\" is not {what}");
            return n;
        }

        private WindowSize? WindowSizeOf(ParseResult r)
        {
            var v = Given(r, Size);
            if (v == null) return null;
            var parts = v.Split('x');
            // "1920x1080" splits into 1920 and 1080. A capital X leaves one part and "1x2x3" gives
            // three, so both are refused; NumberStyles.None also refuses signs and blanks. The
            // least width and height differ in name and are tested separately, while one maximum
            // bounds both sides.
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w >= WindowSize.LeastWidth && h >= WindowSize.LeastHeight && w <= WindowSize.MaxSide && h <= WindowSize.MaxSide)
                return new WindowSize(w, h);
            throw new FormatException($"--size: \"{v}\" is not a window size such as 1920x1080 ({WindowSize.LeastWidth}x{WindowSize.LeastHeight} to {WindowSize.MaxSide}x{WindowSize.MaxSide})");
        }

        /// <summary>
        /// Three outcomes: null leaves the choice to the defaults, and the words are matched
        /// exactly, so "ON" is refused.
        /// </summary>
        private static bool? OnOff(ParseResult r, Option<string?> o) => Given(r, o) switch
        {
            null => null,
            "on" => true,
            "off" => false,
            var v => throw new FormatException($"{o.Name}: \"{v}\" is not on or off"),
        };

        private int? LevelNumber(ParseResult r)
        {
            var v = Given(r, Level);
            if (v == null) return null;
            // GameOptions.SceneForLevel decides which numbers exist, so the gaps between level
            // numbers are refused as well as values beyond the ends.
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || GameOptions.SceneForLevel(n) == null)
                throw new FormatException($"--level: there is no level \"{v}\" ({LevelChoices()})");
            return n;
        }

        /// <summary>The level numbers --level takes, as the error message lists them: the normal levels' range, the bonus levels, the gun shop.</summary>
        private static string LevelChoices()
        {
            // Min and Max below throw on an empty array, so the level table must keep at least one
            // level that is not a bonus.
            var normal = Range.Game.Levels.All.Where(l => !l.IsBonus).Select(l => l.Number).ToArray();
            var bonus = Range.Game.Levels.All.Where(l => l.IsBonus).Select(l => l.Number.ToString(CultureInfo.InvariantCulture));
            return $"levels {normal.Min()} to {normal.Max()}, {string.Join(", ", bonus)}; {Range.Game.Levels.GunShop} is the gun shop";
        }

        private string? AutoplayMode(ParseResult r)
        {
            // Separates an absent option, where nobody plays automatically, from a bare one, whose
            // value is also null but means perfect.
            if (r.GetResult(Autoplay) == null) return null;
            return r.GetValue(Autoplay) switch
            {
                null or "perfect" => "perfect",
                "human" => "human",
                var v => throw new FormatException($"--autoplay: \"{v}\" is not perfect or human"),
            };
        }

        private string? Source(ParseResult r)
        {
            var v = NonEmpty(r, RemoteConfig);
            if (v == null) return null;
            // Text containing "://" is treated as an address and anything else as a file path. A
            // path is returned without checking that the file exists.
            if (v.Contains("://", StringComparison.Ordinal))
            {
                if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
                    throw new FormatException($"--remote-config: \"{v}\" is not a file path or an http(s) address");
                // A well-formed address can still be refused by HttpSource, whose reason becomes
                // the end of the message.
                if (HttpSource.WhyNotRead(uri) is { } why) throw new FormatException($"--remote-config: \"{v}\": {why}");
            }
            return v;
        }

        private static string? ReadableFile(ParseResult r, Option<string?> o)
        {
            var v = NonEmpty(r, o);
            // File.Exists is also false for a folder, so a folder gets the "no file" message.
            if (v != null && !File.Exists(v)) throw new FormatException($"{o.Name}: no file \"{v}\"");
            return v;
        }

        // A replay is read whole: a pipe would wait for a writer forever and a device would never end.
        private static string? RegularFile(ParseResult r, Option<string?> o)
        {
            var v = NonEmpty(r, o);
            return v == null ? null : DataFiles.KindOf(v) switch
            {
                DataFileKind.Regular => v,
                DataFileKind.Other => throw new FormatException($"{o.Name}: \"{v}\" is not a regular file"),
                _ => throw new FormatException($"{o.Name}: no file \"{v}\""),
            };
        }

        // A picture is written whole or not at all, so its path must be able to name a file: a folder, a
        // device or a pipe there cannot be one.
        private static string? ImageFile(ParseResult r, Option<string?> o)
        {
            // WritableFile goes first, so the folder is known to exist before the kind of the path
            // is asked. A missing file is fine here, as the picture may be new.
            var v = WritableFile(r, o);
            if (v != null && DataFiles.KindOf(v) is not (DataFileKind.Missing or DataFileKind.Regular))
                throw new FormatException($"{o.Name}: \"{v}\" is not a file and cannot be one");
            return v;
        }

        private static string? WritableFile(ParseResult r, Option<string?> o)
        {
            var v = NonEmpty(r, o);
            if (v == null) return null;
            // GetFullPath gives a bare name such as "out.csv" the current folder as its parent.
            // The result is null for a root, which the Directory.Exists test on the path itself
            // refuses.
            var dir = Path.GetDirectoryName(Path.GetFullPath(v));
            // Tests only that the path is not a folder and that its parent exists. Nothing is
            // created or opened, so the later write can still fail, for example for lack of
            // permission.
            if (Directory.Exists(v) || (dir != null && !Directory.Exists(dir))) throw new FormatException($"{o.Name}: cannot write a file at \"{v}\"");
            return v;
        }
    }
}
