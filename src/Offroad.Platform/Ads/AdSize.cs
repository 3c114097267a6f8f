namespace Offroad.Platform.Ads;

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
