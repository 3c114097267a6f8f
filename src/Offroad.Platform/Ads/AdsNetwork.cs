using Offroad.Engine;

namespace Offroad.Platform.Ads;

/// <summary>The mobile ads network as the game needs it: start-up, ad objects per format, sizes, and the
/// posting utility that carries work from the network's event thread to the engine's main thread.</summary>
/// <remarks>
/// Threads: every ad object event (banner, interstitial, rewarded, rewarded-interstitial full-screen events) is
/// raised on the network's own event thread, never on the main thread; a handler must only post. The
/// initialisation report and the callback-style load results (rewarded interstitial, app-open), and the app-open
/// ad's full-screen events, are delivered on the engine's main thread at a frame boundary, so game code that runs
/// directly in them never races the main thread.
/// </remarks>
public interface IAdsNetwork
{
    /// <summary>Starts the network; <paramref name="completion"/> receives the ordered adapter status map later.</summary>
    void Initialize(Action<InitializationStatus> completion);

    /// <summary>A hidden banner view for one ad unit; it loads nothing until asked.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);

    /// <summary>Loads a rewarded interstitial; <paramref name="callback"/> gets the ad, or null and the failure.</summary>
    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> callback);

    /// <summary>Loads an app-open ad; <paramref name="callback"/> gets the ad, or null and the failure.</summary>
    void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> callback);

    /// <summary>The anchored adaptive banner size for the current orientation at <paramref name="width"/> ad units
    /// (<see cref="AdSize.FullWidth"/> for the full width of the screen).</summary>
    AdSize CurrentOrientationAnchoredAdaptiveSize(int width);

    /// <summary>The posting utility: queues <paramref name="action"/> to run on the main thread, from any thread.</summary>
    /// <remarks>Actions run once each, in posting order, by the engine's frame loop, at the earliest in the frame
    /// after the post.</remarks>
    void PostToMainThread(Action action);
}

/// <summary>The ads network the host wired into the running game before the first scene (none: the game runs
/// without ads).</summary>
public static class AdsServices
{
    public static IAdsNetwork Network
    {
        get => EngineRuntime.Require().Service<IAdsNetwork>() ?? throw new InvalidOperationException("No ads network was wired.");
        set => EngineRuntime.WireCurrent(value);
    }

    public static bool IsWired => EngineRuntime.Current?.Service<IAdsNetwork>() != null;

    /// <summary>Takes the network away from the running game: it plays on without ads.</summary>
    public static void Unwire() => EngineRuntime.WireCurrent<IAdsNetwork>(null);
}

/// <summary>Names the network gives its mediation adapters: the game tells its own network's adapter from others
/// by these substrings of the adapter class name.</summary>
public static class AdapterMarkers
{
    /// <summary>Contained in the class name of the network's own adapter.</summary>
    public const string Primary = "DuneAds";

    /// <summary>Contained in the class name of the second network's adapter.</summary>
    public const string SecondNetwork = "MesaMedia";
}

public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

/// <summary>One mediation adapter's state as the initialisation report gives it.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description);

/// <summary>The network's initialisation report.</summary>
public sealed class InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> adapters)
{
    /// <summary>Adapter class name to its status, in the network's order.</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> AdapterStatusMap { get; } = adapters;
}

/// <summary>An ad request. Requests carry no options; build a fresh one for every load.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
#pragma warning disable CA1822 // a builder is used as an instance: new AdRequest.Builder().Build()
        public AdRequest Build() => new();
#pragma warning restore CA1822
    }
}

public enum ScreenOrientation
{
    Portrait = 0,
    PortraitUpsideDown = 1,
    LandscapeLeft = 2,
    LandscapeRight = 3,
}

public enum AdSizeKind
{
    Fixed = 0,
    Smart = 1,
    AnchoredAdaptive = 2,
}

/// <summary>A banner size in ad units (the UI's reference pixels). A width of <see cref="FullWidth"/> spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height, AdSizeKind Kind = AdSizeKind.Fixed)
{
    /// <summary>The width value meaning "as wide as the screen".</summary>
    public const int FullWidth = -1;

    /// <summary>The standard banner, 320 x 50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, 300 x 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>Full width; its height follows the screen's height (32, 50 or 90).</summary>
    public static readonly AdSize SmartBanner = new(FullWidth, 0, AdSizeKind.Smart);

    public override string ToString() => FormattableString.Invariant($"{(Width == FullWidth ? "full" : Width.ToString())}x{Height} {Kind}");
}

/// <summary>Why an ad could not be shown or loaded: a code, a message and a text form.</summary>
public class AdError(int code, string message, string domain = "com.duneads")
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public string Domain { get; } = domain;

    public int GetCode() => Code;
    public string GetMessage() => Message;

    /// <summary>The text form the game logs.</summary>
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}

/// <summary>Why a load failed.</summary>
public sealed class LoadAdError(int code, string message, string domain = "com.duneads") : AdError(code, message, domain)
{
    /// <summary>Network failure codes.</summary>
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
}

public sealed class AdFailedToLoadEventArgs(LoadAdError error) : EventArgs
{
    public LoadAdError LoadAdError { get; } = error;
}

public sealed class AdErrorEventArgs(AdError error) : EventArgs
{
    public AdError AdError { get; } = error;
}

/// <summary>What a rewarded ad pays out, as the network reports it.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>What an impression earned: an ISO currency code and a value in millionths of that currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

public sealed class AdValueEventArgs(AdValue value) : EventArgs
{
    public AdValue AdValue { get; } = value;
}

/// <summary>What a network can tell a developer tool (the ad inspector) about its ad units. Optional: a network
/// that does not implement it shows no fill.</summary>
public interface IAdsNetworkInspection
{
    /// <summary>One line on how <paramref name="adUnitId"/> fills, e.g. "fills 100%, 0.3 s" or "no inventory".</summary>
    string DescribeFill(string adUnitId);
}

/// <summary>The network's ad-unit id form: "dune-app-" 16 digits "/" 10 digits. Ids whose app part is all zeros are
/// test ids: they always fill.</summary>
public static class AdUnitIds
{
    public const string TestAppPrefix = "dune-app-0000000000000000/";

    public static bool IsTest(string adUnitId) => adUnitId.StartsWith(TestAppPrefix, StringComparison.Ordinal);

    /// <summary>Whether <paramref name="adUnitId"/> has the network's form.</summary>
    public static bool IsWellFormed(string adUnitId)
    {
        const string prefix = "dune-app-";
        if (adUnitId.Length != prefix.Length + 16 + 1 + 10 || !adUnitId.StartsWith(prefix, StringComparison.Ordinal)) return false;
        for (var i = prefix.Length; i < adUnitId.Length; i++)
        {
            var c = adUnitId[i];
            if (i == prefix.Length + 16 ? c != '/' : !char.IsAsciiDigit(c)) return false;
        }
        return true;
    }
}
