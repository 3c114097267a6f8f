/*
 * Pushes values at and beyond their limits into the command line, the ads config parser, the
 * script parser and the terminal escaper, then checks exit codes and messages. Tests of whole
 * commands go through Run, which bounds the time and keeps data in the instance's temporary
 * folder; the others call the parser or escaper directly. The generators build on one another,
 * from JSON values and keys to objects to raw bytes. Static fields initialise in textual order, so
 * each generator must stay below those it uses.
 */
using System.Diagnostics;
using System.Text;
using CsCheck;

namespace Offroad.Tests.Desktop;

/// <summary>Hostile ads settings, control characters from outside, and values outside what a key or a size takes:
/// each a one-line refusal with exit code 2, never a stack trace, a hang or raw control bytes on the terminal.</summary>
[Collection(EngineCollection.Name)]
public sealed class InputEdgeTests : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// The command runs on a task so that a hang fails the test after 60 seconds instead of
    /// stalling the suite. An exception thrown inside comes out of Wait wrapped in an
    /// AggregateException and fails the test too.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        TestStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var run = Task.Run(() => Cli.Run([.. args, "--data-dir", _dir.Path], stdout, stderr));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), $"offroad {string.Join(' ', args)} did not end within 60 s");
        return (run.Result, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// A unit id without its last digit, which each use appends. The digits 1, 2 and 3 name a price
    /// floor; 0 and 4 are refused in the table below.
    /// </summary>
    private const string Unit = "dune-app-7315902846157320/110100000";

    public static TheoryData<string, string> HostileConfigs => new()
    {
        // what the file holds (or a device to name) -> what the one line says
        { "{\"fill\":\"\\ud800\"}", "no lone surrogate such as \\ud800" },
        { "{\"units\":{\"" + Unit + "1\":{\"errorMessage\":\"\\udc00x\"}}}", "no lone surrogate" },
        { "{\"fill\":\"all\",\"fill\":\"none\"}", "the key \"fill\" is given twice" },
        { "{\"units\":{\"" + Unit + "1\":{},\"" + Unit + "1\":{\"fill\":false}}}", $"the key \"{Unit}1\" is given twice in units" },
        { "{\"units\":{\"" + Unit + "2\":{\"latency\":1,\"latency\":2}}}", $"the key \"latency\" is given twice in units.\"{Unit}2\"" },
        { "{\"adapters\":{\"DuneAds\":{\"ready\":true,\"ready\":false}}}", "the key \"ready\" is given twice in adapters.DuneAds" },
        { "{\"units\":{\"" + Unit + "4\":{\"fill\":true}}}", "ends in 4, not a price floor (the last digit is 1 High, 2 Medium or 3 Low)" },
        { "{\"units\":{\"" + Unit + "0\":{}}}", "ends in 0, not a price floor" },
        { "{\"units\":{\"" + Unit + "1\":{\"latency\":1e400}}}", "latency must be seconds from 0 to 600 (found 1e400)" },
        { "{\"fill\":\"\u001b[2Jall\"}", "invalid within a JSON string" },
        { "/dev/zero", "is not a regular file (a character device)" },
        { "/dev/urandom", "is not a regular file (a character device)" },
        { "named pipe", "is not a regular file (a named pipe)" },
        { "50 MB", "is larger than 1 MiB" },
        { "bytes", "it is not valid JSON" },
    };

    [Theory, MemberData(nameof(HostileConfigs))]
    public void A_hostile_ads_config_is_refused_with_one_line_and_exit_2(string content, string said)
    {
        // Device rows are passed on as they are; the other rows get a path in this case's folder,
        // which the switch then fills.
        var path = content.StartsWith("/dev/", StringComparison.Ordinal) ? content : _dir.File("ads.json");
        switch (content)
        {
            case "named pipe":
                // Waiting makes sure the pipe exists before the run looks at it. Nothing ever
                // writes to it, so an ordinary blocking open for reading would hang; the refusal
                // has to come from the kind of file.
                Process.Start("mkfifo", path)!.WaitForExit();
                break;
            case "50 MB":
                // SetLength stretches the short text to 50 × 1,048,576 = 52,428,800 bytes, far
                // over the 1 MiB limit. The using block closes the file before the run opens it.
                using (var f = File.Create(path)) { f.Write("{\"fill\":\"all\"   "u8); f.SetLength(50L << 20); }
                break;
            case "bytes":
                File.WriteAllBytes(path, [0x7B, 0x22, 0xC3, 0x28, 0xFF, 0xFE, 0x22, 0x7D]);
                break;
            default:
                // The two device rows land here as well, and the check keeps their text from being
                // written to the device.
                if (!path.StartsWith("/dev/", StringComparison.Ordinal)) File.WriteAllText(path, content);
                break;
        }
        var (code, output, err) = Run("--headless", "--ads-config", path);
        Assert.Equal(2, code);
        // Dropping empty entries ignores the final newline, so Single fails on a second line of
        // text as well as on silence.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The ads config {path} ", line);
        Assert.Contains(said, line);
        Assert.DoesNotContain("   at ", err + output);
        // The row with a raw escape character relies on this: the message may describe the bad
        // character but must not repeat it to the terminal.
        Assert.False(line.Any(char.IsControl), line);
    }

    /// <summary>
    /// Mixes good values, values just out of range such as 601, and fragments that break the
    /// syntax, such as "[1,". Random doubles can also come out as NaN or Infinity, which JSON does
    /// not allow.
    /// </summary>
    private static readonly Gen<string> JsonValue = Gen.OneOf(
        Gen.OneOf<string>("true", "false", "null", "0", "1", "0.5", "-1", "1e400", "600", "601", "2147483648", "\"all\"", "\"medium\"",
            "\"\\ud800\"", "\"\\udfff\"", "\"\\u0000\"", "\"\u001b\"", "[]", "{}", "[1,", "\"", "{\"ready\":true}", "{\"ready\":1}",
            "{\"description\":\"\\ud83d\"}"),
        Gen.Double.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.String[0, 6].Select(s => System.Text.Json.JsonSerializer.Serialize(s)));

    private static readonly Gen<string> JsonKey = Gen.OneOf<string>("fill", "adapters", "units", "latency", "errorCode", "errorMessage",
        "ready", "description", "DuneAds", "MesaMedia", Unit + "1", Unit + "2", Unit + "3", Unit + "7", "dune-app-0/1", "\\ud800", "");

    /// <summary>
    /// Below depth 3 a member may hold another object; from there on only plain values are drawn,
    /// which ends the recursion. No members gives "{}".
    /// </summary>
    private static readonly Gen<string> JsonObject = Gen.Recursive<string>((depth, self) =>
        Gen.Select(JsonKey, depth < 3 ? Gen.OneOf(JsonValue, self) : JsonValue, (k, v) => $"\"{k}\":{v}").Array[0, 4]
            .Select(members => "{" + string.Join(",", members) + "}"));

    /// <summary>
    /// Besides whole objects and pure noise, the third kind overwrites one byte of an object, which
    /// gives input that is almost right. The remainder keeps the index in range: position 30 in the
    /// two bytes of "{}" becomes 0.
    /// </summary>
    private static readonly Gen<byte[]> ConfigBytes = Gen.OneOf(
        JsonObject.Select(Encoding.UTF8.GetBytes),
        Gen.Byte.Array[0, 40],
        Gen.Select(JsonObject, Gen.Int[0, 30], Gen.Byte, (j, at, b) =>
        {
            var bytes = Encoding.UTF8.GetBytes(j);
            if (bytes.Length > 0) bytes[at % bytes.Length] = b;
            return bytes;
        }));

    [Fact]
    public void Any_ads_config_bytes_parse_to_settings_or_to_one_line_naming_the_fault()
    {
        GenInput.Check(ConfigBytes, bytes =>
        {
            // Only AdsConfigException counts as a refusal; any other exception escapes the catch
            // and fails the case. When parsing succeeds, each unit must have a known price tier,
            // and a fill or latency that is present must be in range; an absent one is skipped.
            try
            {
                var settings = AdsNetworkSettings.Parse(bytes);
                foreach (var (id, rule) in settings.Units)
                {
                    Assert.NotEqual(PriceTier.Unknown, AdsNetworkSettings.TierOf(id));
                    if (rule.Fill is { } fill) Assert.InRange(fill, 0, 1);
                    if (rule.LatencySeconds is { } latency) Assert.InRange(latency, 0, 600);
                }
            }
            catch (AdsConfigException ex)
            {
                Assert.DoesNotContain('\n', ex.Message);
                Assert.NotEqual("", ex.Message);
            }
        }, 3000, b => Convert.ToHexString(b) + " " + Encoding.UTF8.GetString(b));
    }

    [Fact]
    public void Control_characters_from_a_script_or_the_event_log_are_printed_escaped()
    {
        var script = _dir.File("s.txt");
        File.WriteAllText(script, "click Pla\u001b[2Jy\u0000 x\n");
        var (code, output, err) = Run("--headless", "--script", script);
        // Code 3 rather than 2 shows that the line was parsed and failed only when played, so the
        // message quotes script text that holds real control characters.
        Assert.Equal(3, code);
        Assert.Contains(@"click Pla\e[2Jy\0 x: ", err);
        Assert.False((err + output).Any(c => c is '\u001b' or '\0'), err);

        // WriteAllText replaces any log the script run left, so exactly one event is printed. The
        // doubled backslashes put JSON escapes in the file, which turn into real control
        // characters only when the log is read.
        File.WriteAllText(_dir.File(AnalyticsEventLog.FileName),
            "{\"time\":\"2026-12-24T10:00:00.000Z\",\"name\":\"Select\\u001b]0;owned\\u0007_Level_1\\u009b\"}\n");
        var read = Run("analytics");
        Assert.Equal(0, read.Code);
        Assert.Equal(@"2026-12-24T10:00:00.000Z  Select\e]0;owned\x07_Level_1\x9b", read.Out.Trim());
    }

    /// <summary>
    /// A backslash in the text is doubled, so it cannot be mistaken for the start of an escape.
    /// Controls without a short form become \x and two hex digits, as U+0085 becomes \x85.
    /// </summary>
    [Theory]
    [InlineData("plain text/with a path", "plain text/with a path")]
    [InlineData("a\u001bb\0c\r\n\t", @"a\eb\0c\r\n\t")]
    [InlineData("back\\slash \u0085", @"back\\slash \x85")]
    public void Terminal_text_escapes_control_characters(string text, string printed) =>
        Assert.Equal(printed, TerminalText.Escape(text));

    /// <summary>
    /// The first two surrogates are each followed by a space or preceded by one, so they pair with
    /// nothing and are spelt out. The last two form one character and pass through unchanged.
    /// </summary>
    [Fact]
    public void Terminal_text_escapes_a_lone_surrogate_and_keeps_a_pair()
    {
        // Not theory data: a lone surrogate does not survive the test runner's serialisation of it.
        Assert.Equal(@"\ud800 and \udc00 and 🚙", TerminalText.Escape("\ud800 and \udc00 and \ud83d\ude99"));
    }

    /// <summary>
    /// Limits are tried from both sides: level_number accepts 20 and refuses 21. A key added with
    /// --new has no such range, so "Mine" takes -5. The text is not compared in rows that expect 0.
    /// </summary>
    public static TheoryData<string[], int, string> Ranges => new()
    {
        { ["prefs", "set", "cashin", "-5"], 2, "\"cashin\" takes a whole number from 0 to 2147483647; -5 is outside that range. Nothing was changed." },
        { ["prefs", "set", "level_number", "21"], 2, "\"level_number\" takes a whole number from 0 to 20; 21 is outside that range." },
        { ["prefs", "set", "compare", "20"], 2, "\"compare\" takes a whole number from 0 to 19" },
        { ["prefs", "set", "Settings_Music", "101"], 2, "\"Settings_Music\" takes a whole number from 0 to 100" },
        { ["prefs", "set", "Vchl_number1", "2"], 2, "\"Vchl_number1\" takes a whole number from 0 to 1" },
        { ["prefs", "set", "PrivacyAccepted", "-1"], 2, "from 0 to 1" },
        { ["prefs", "set", "level_number", "20"], 0, "" },
        { ["prefs", "set", "BestTime_L3", "61234"], 0, "" },
        { ["prefs", "set", "Mine", "-5", "--new"], 0, "" },
        { ["--headless", "--memory-mb", "-5"], 2, "--memory-mb takes a whole number from 0 to 2147483647; \"-5\" is out of that range." },
        { ["--headless", "--memory-mb", "99999999999"], 2, "--memory-mb takes a whole number from 0 to 2147483647;" },
        { ["--headless", "--window", "319x180"], 2, "--window wants WIDTHxHEIGHT between 320x180 and 7680x4320, not '319x180'." },
    };

    [Theory, MemberData(nameof(Ranges))]
    public void A_value_outside_what_a_key_or_option_takes_is_refused_with_its_range(string[] args, int exit, string said)
    {
        var (code, _, err) = Run(args);
        Assert.True(code == exit, err);
        // Accepted rows stop here, since their value is now stored and the empty list expected
        // below would not hold.
        if (exit == 0) return;
        Assert.Contains(said, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The folder began empty, so a list that prints nothing proves the refused command stored
        // nothing.
        Assert.Equal("", Run("prefs", "list").Out);
    }

    [Theory]
    [InlineData("resize 320 180", true)]
    [InlineData("resize 7680 4320", true)]
    [InlineData("resize 319 180", false)]
    [InlineData("resize 320 179", false)]
    [InlineData("resize 7680 4321", false)]
    [InlineData("resize 7681 720", false)]
    public void Resize_takes_the_sizes_window_takes(string line, bool accepted)
    {
        // The same size is tried in both places that take one, so the script command and the
        // option cannot drift apart in their limits.
        ScriptRunner.Parse([line], out var error);
        Assert.Equal(accepted, error == null);
        if (!accepted) Assert.Equal($"line 1: resize takes a width and a height in pixels, between 320x180 and 7680x4320 (as --window): {line}", error);
        var size = line.Split(' ');
        // "resize 319 180" splits into three words and becomes "--window 319x180". /dev/null
        // serves as an empty script, so an accepted size ends the run with 0 instead of leaving
        // the game running.
        var (code, _, err) = Run("--headless", "--window", $"{size[1]}x{size[2]}", "--script", "/dev/null");
        Assert.True(accepted ? code == 0 : code == 2, err);
    }

    public void Dispose() => _dir.Dispose();
}
