/*
 * Builds the command tree, parses the arguments once and turns the outcome into a process exit
 * code. Run declares the options and the root action, which packs the parsed values into a
 * LaunchOptions and hands it to the session player or the game runner. Subcommands come from
 * CommandTable and share the data folder option. PrefsCommand builds one such tree, and its
 * handlers reach the preference store through WithStore, which opens it, runs the handler and
 * turns store failures into messages and exit codes.
 */
using System.CommandLine;
using System.Globalization;

namespace Offroad.Desktop;

/// <summary>The command line: run the game (windowed or headless, optionally scripted) and the tools.</summary>
/// <remarks>Exit codes: 0 done; 1 the game could not start (no display, an unusable data folder);
/// 2 bad usage or a bad script line; 3 a script expectation failed.</remarks>
public static class Cli
{
    public const int Ok = 0, StartFailed = 1, Usage = 2, ExpectationFailed = 3;

    /// <summary>
    /// The result is the exit code; messages go to the two writers passed in. Order matters:
    /// options and subcommands must be on the root before Parse, and Refuse gets its say before any
    /// action runs.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Recursive lets subcommands accept the option after their own name too, so their handlers
        // can read this same instance.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the saved progress, the debug log and the event log", Recursive = true, HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (no GPU, no audio)" };
        var seed = new Option<int>("--seed") { Description = "Seed of everything random", DefaultValueFactory = _ => LaunchOptions.DefaultSeed, HelpName = "N", CustomParser = r => CliChecks.WholeNumber(r, "--seed") };
        // With no token the parser yields null, which means no memory figure was asked for; that
        // differs from 0, which the minimum allows as a real value.
        var memory = new Option<int?>("--memory-mb") { Description = "System memory to report, in MB", HelpName = "N", CustomParser = r => r.Tokens.Count == 0 ? null : CliChecks.WholeNumber(r, "--memory-mb", min: 0) };
        var network = new Option<string?>("--network") { Description = "Network reachability to report: none, carrier or lan", HelpName = "none|carrier|lan", CustomParser = r => CliChecks.OneOf(r, "--network", "none", "carrier", "lan") };
        var script = new Option<string?>("--script") { Description = "Drive the game from a script file, then quit", HelpName = "FILE" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Start a demo that plays levels by itself" };
        var analytics = new Option<string?>("--analytics") { Description = "Analytics dependency check outcome: available or unavailable", HelpName = "available|unavailable", CustomParser = r => CliChecks.OneOf(r, "--analytics", "available", "unavailable") };
        var window = new Option<string?>("--window") { Description = "Window size in pixels, WIDTHxHEIGHT (default 1280x720)", HelpName = "WxH" };
        var adsInspector = new Option<bool>("--ads-inspector") { Description = "Open the ad inspector at start (F9 toggles it)" };
        var adsFill = new Option<string?>("--ads-fill") { Description = "Which ad units fill: all, high, medium (High has no inventory), low (only Low fills) or none", HelpName = "all|high|medium|low|none", CustomParser = r => CliChecks.OneOf(r, "--ads-fill", "all", "high", "medium", "low", "none") };
        var record = new Option<string?>("--record") { Hidden = true, Description = "Write the whole session (launch, seed, ads settings, every frame's input and click) to FILE", HelpName = "FILE" };
        var play = new Option<string?>("--play") { Hidden = true, Description = "Run a session written by --record again, headless, and compare its ad lines and saved progress", HelpName = "FILE" };
        var adsConfig = new Option<string?>("--ads-config") { Description = "JSON file of the ads network's fill, latency and failures per ad unit, and its adapters", HelpName = "FILE" };
        // For developers: a fault thrown on purpose after the first frame, to try the crash report.
        var devFault = new Option<bool>("--dev-fault") { Hidden = true };

        var root = new RootCommand("Offroad: an off-road driving game.")
        {
            dataDir, headless, seed, memory, network, script, autoplay, analytics, adsFill, adsConfig, adsInspector, window, devFault,
            record, play,
        };
        // The two arrays are the groups for the help text. The options marked Hidden are in
        // neither.
        SectionedHelp.Install(root, [dataDir, window, autoplay], [headless, script, seed, memory, network, analytics, adsFill, adsConfig, adsInspector]);
        root.SetAction(parse =>
        {
            // An absent --network leaves null rather than some default reachability. Analytics
            // counts as available unless the word is exactly "unavailable", so leaving the option
            // out means available.
            var o = new LaunchOptions
            {
                DataDir = parse.GetValue(dataDir),
                Headless = parse.GetValue(headless),
                Seed = parse.GetValue(seed),
                MemoryMb = parse.GetValue(memory),
                Network = parse.GetValue(network) switch
                {
                    "none" => NetworkReachability.NotReachable,
                    "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
                    "lan" => NetworkReachability.ReachableViaLocalAreaNetwork,
                    _ => null,
                },
                ScriptPath = parse.GetValue(script),
                Autoplay = parse.GetValue(autoplay),
                AnalyticsAvailable = parse.GetValue(analytics) != "unavailable",
                AdsInspector = parse.GetValue(adsInspector),
                DevFault = parse.GetValue(devFault),
                CommandLine = args,
                RecordPath = parse.GetValue(record),
                PlayPath = parse.GetValue(play),
                AdsFillWord = parse.GetValue(adsFill),
                AdsConfigPath = parse.GetValue(adsConfig),
            };
            // Playback branches off before the ads and window checks, and only the path is passed
            // on. Values such as --seed or --window on the same line therefore do not reach the
            // player; --ads-inspector only picks Inspect over Play.
            if (o.PlayPath != null)
                return o.AdsInspector ? SessionPlayer.Inspect(o.PlayPath, stdout, stderr) : SessionPlayer.Play(o.PlayPath, stdout, stderr);
            // Runs before the game starts, so ads settings that cannot be used end the run as bad
            // usage with no game opened.
            if (!AdsWiring.TryConfigure(o, parse.GetValue(adsFill), parse.GetValue(adsConfig), stderr)) return Usage;
            if (parse.GetValue(window) is { } size)
            {
                // Either case of x separates the numbers: "1280x720" gives two parts and passes on
                // to the number checks, while "1280" gives one and "1x2x3" three, and both are
                // refused.
                var wh = size.Split('x', 'X');
                // NumberStyles.None takes digits only, so a sign, a space or an empty part fails,
                // as does a number too big for an int. The range test comes last because it needs
                // both parsed values.
                if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ww)
                    || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wh2) || !ScriptCommands.IsWindowSize(ww, wh2))
                {
                    stderr.WriteLine($"--window wants WIDTHxHEIGHT between {ScriptCommands.SizeRange}, not '{TerminalText.Escape(size)}'.");
                    return Usage;
                }
                // Set only when --window was given; otherwise the size LaunchOptions starts with
                // stays.
                o.Width = ww;
                o.Height = wh2;
            }
            return GameRunner.Run(o, stdout, stderr);
        });
        // Each factory gets the same dataDir instance, since a parsed value is looked up by its
        // option object, not by its name.
        foreach (var (_, create) in CommandTable.Subcommands) root.Add(create(dataDir, stdout, stderr));

        // No response files: "@name" would read any file or folder named on the command line (a folder crashed the
        // parse); an argument starting with @ is an ordinary token and gets the ordinary message.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Sits ahead of Invoke, so a refused command line has no side effects from an action.
        if (CliChecks.Refuse(parsed, dataDir, stderr)) return Usage;
        // Handlers that print through the invocation's configuration reach the caller's writers
        // this way. The library's own exception handler is off so that a fault gets to the catch
        // below and leaves a crash report.
        var config = new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false };
        int code;
        try
        {
            code = parsed.Invoke(config);
        }
        catch (Exception fault)
        {
            // A fault nothing caught: the crash trail, and exit code 1 as the parser's own handler gave.
            CrashReport.Write(DataFolder.ResolveState(parsed.GetValue(dataDir)), fault, args, stderr);
            return StartFailed;
        }
        // System.CommandLine reports parse errors with exit code 1; ours means "could not start".
        return parsed.Errors.Count > 0 ? Usage : code;
    }

    /// <summary>
    /// Handlers here return exit codes. Where a guard is chained with ??, a non-null code from the
    /// guard is the result and the store is never opened; null means carry on.
    /// </summary>
    internal static Command PrefsCommand(Option<string?> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var prefs = new Command("prefs", "Read and edit the saved progress");
        var list = new Command("list", "Print every stored key and value");
        var get = new Command("get", "Print one value (an absent key prints what it reads as)");
        var getKey = new Argument<string>("KEY");
        get.Add(getKey);
        var set = new Command("set", "Store a value; a key of the saved progress keeps its type");
        var setKey = new Argument<string>("KEY");
        var setValue = new Argument<string>("VALUE");
        var setNew = new Option<bool>("--new") { Description = "Store a key the game does not know" };
        set.Add(setKey);
        set.Add(setValue);
        set.Add(setNew);
        var reset = new Command("reset", "Delete all saved progress (asks first)");
        var resetYes = new Option<bool>("--yes") { Description = "Delete without asking" };
        reset.Add(resetYes);
        prefs.Add(list);
        prefs.Add(get);
        prefs.Add(set);
        prefs.Add(reset);

        list.SetAction(p => WithStore(p.GetValue(dataDir), stderr, reading: true, store =>
        {
            foreach (var e in store.List()) stdout.WriteLine($"{e.Key}={e.Display}");
            return Ok;
        }));
        get.SetAction(p => WithStore(p.GetValue(dataDir), stderr, reading: true, store =>
        {
            var key = p.GetValue(getKey)!;
            // A stored value's own kind wins, then the kind the game knows for the key. A key that
            // is neither stored nor known is read as a number.
            var isText = store.TryGetKind(key, out var storedText) ? storedText : PrefKeys.TryDescribe(key, out var t) && t;
            stdout.WriteLine(isText ? store.GetString(key) : store.GetInt(key).ToString(CultureInfo.InvariantCulture));
            return Ok;
        }));
        set.SetAction(p => PrefsTools.RefuseUnknownKey(p.GetValue(setKey)!, p.GetValue(setNew), stderr) ?? WithStore(p.GetValue(dataDir), stderr, reading: false, store =>
        {
            var key = p.GetValue(setKey)!;
            var value = p.GetValue(setValue)!;
            bool isText;
            // The reverse of get: the game's kind for a key beats what is stored, so a wrongly
            // typed entry does not decide. A key new to both takes its kind from the value: "-3"
            // is a number, while "abc" and "99999999999", which overflows an int, are text.
            if (PrefKeys.TryDescribe(key, out var known)) isText = known;
            else if (store.TryGetKind(key, out var stored)) isText = stored;
            else isText = !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
            if (isText)
            {
                store.SetString(key, value);
                return Ok;
            }
            // Fails only for a key already held to be a number, because a new key reached this
            // point by parsing. Nothing has been written yet.
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                stderr.WriteLine($"\"{key}\" holds a whole number; \"{value}\" is not one. Nothing was changed.");
                return Usage;
            }
            if (PrefsTools.RefuseOutOfRange(key, n, stderr) is { } refused) return refused;
            store.SetInt(key, n);
            return Ok;
        }));
        // Confirmation comes first and is given the resolved folder, so declining leaves the store
        // unopened.
        reset.SetAction(p => PrefsTools.ConfirmReset(p.GetValue(resetYes), DataFolder.Resolve(p.GetValue(dataDir)), stdout, stderr) ?? WithStore(p.GetValue(dataDir), stderr, reading: false, store =>
        {
            store.Reset();
            stdout.WriteLine("All saved progress was deleted.");
            return Ok;
        }));
        return prefs;
    }

    /// <summary>Runs a prefs tool on the store: <paramref name="reading"/> tools open it read-only (they work on a
    /// store that cannot be written); the others open it for writing and say so when it cannot be written.</summary>
    private static int WithStore(string? dataDir, TextWriter stderr, bool reading, Func<SqlitePreferenceStore, int> action)
    {
        var dir = DataFolder.Resolve(dataDir);
        var path = Path.Combine(dir, SqlitePreferenceStore.FileName);
        // A reading tool must not change the disk, so it stops at such a side file instead of
        // moving it. This has to precede the open.
        if (reading && StoreOpening.PlantedSideFile(path, out var planted) is { } side)
        {
            stderr.WriteLine($"The preference store's side file {side} is not a file ({planted}); nothing was read. " +
                             "The game moves it aside the next time it starts.");
            return StartFailed;
        }
        SqlitePreferenceStore store;
        try
        {
            // Writing tools may clear the way, and must do so before Open touches the path.
            if (!reading) StoreOpening.MoveAsidePlantedSideFiles(path, stderr.WriteLine);
            store = reading ? SqlitePreferenceStore.OpenForReading(path, stderr.WriteLine) : SqlitePreferenceStore.Open(path, stderr.WriteLine);
        }
        catch (PreferenceStoreReadOnlyException ex)
        {
            // This catch and the next stand before the general one so that their own messages win.
            // The damage message applies only to reading; when writing, the same exception is left
            // to the store failure filter.
            stderr.WriteLine($"{ex.Message.TrimEnd('.')}. Nothing was changed.");
            return StartFailed;
        }
        catch (InvalidDataException ex) when (reading)
        {
            // Reading changes nothing on disk; the game itself moves a damaged store aside when it starts.
            stderr.WriteLine($"The preference store {path} is damaged ({ex.Message.TrimEnd('.')}); nothing was read. " +
                             "The game moves it aside and starts fresh the next time it starts.");
            return StartFailed;
        }
        catch (Exception ex) when (StoreOpening.IsStoreFailure(ex))
        {
            stderr.WriteLine($"The preference store in {dir} could not be opened: {ex.Message}");
            return StartFailed;
        }
        try
        {
            // The using sits inside the try, so a failure while closing the store is reported like
            // one from the action. The action's return value becomes the exit code.
            using (store) return action(store);
        }
        catch (Exception ex) when (StoreOpening.IsStoreFailure(ex))
        {
            stderr.WriteLine($"The preference store {path} could not be written ({ex.Message.TrimEnd('.')}). Nothing was changed.");
            return StartFailed;
        }
    }
}
