namespace Offroad.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public const int DefaultSeed = 20261222;

    public bool Headless { get; set; }
    public string? DataDir { get; set; }
    public int Seed { get; set; } = DefaultSeed;
    public int? MemoryMb { get; set; }
    public NetworkReachability? Network { get; set; }
    public string? ScriptPath { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>Whether the analytics SDK's dependency check reports the services available.</summary>
    public bool AnalyticsAvailable { get; set; } = true;
    /// <summary>Open the ad inspector (F9) at start.</summary>
    public bool AdsInspector { get; set; }
    /// <summary>How the simulated ads network fills (<c>--ads-fill</c>, <c>--ads-config</c>).</summary>
    public AdsNetworkSettings Ads { get; set; } = new();
    /// <summary>For developers (<c>--dev-fault</c>): fail on purpose after the first frame, to try the crash report.</summary>
    public bool DevFault { get; set; }
    /// <summary>The command line as given (a recorded session keeps it).</summary>
    public string[] CommandLine { get; set; } = [];
    /// <summary><c>--record FILE</c>: write the whole session to FILE; <c>--play FILE</c>: run a recorded one again.</summary>
    public string? RecordPath { get; set; }
    public string? PlayPath { get; set; }
    /// <summary>The <c>--ads-fill</c> word and the <c>--ads-config</c> file as given (a recorded session keeps the file's text).</summary>
    public string? AdsFillWord { get; set; }
    public string? AdsConfigPath { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
