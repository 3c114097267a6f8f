namespace Offroad.Platform.Ads;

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
