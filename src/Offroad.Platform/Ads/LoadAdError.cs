namespace Offroad.Platform.Ads;

/// <summary>Why a load failed.</summary>
public sealed class LoadAdError(int code, string message, string domain = "com.duneads") : AdError(code, message, domain)
{
    /// <summary>Network failure codes.</summary>
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
}
