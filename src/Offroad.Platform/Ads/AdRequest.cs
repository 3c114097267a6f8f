namespace Offroad.Platform.Ads;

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
