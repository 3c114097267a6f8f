namespace Offroad.Game.Scenes;

/// <summary>The places the ads network draws its banners over the UI, kept clear of every control the player
/// needs. Each area carries <see cref="BannerCanvas"/>, so on a device where ads are disabled no area shows.</summary>
/// <remarks>Rectangles are in 1280x720 reference pixels, the same units as the banner sizes: the network scales its
/// banners with the window as the UI scales.</remarks>
public static class BannerAreas
{
    /// <summary>The small banner (320x50), centred at the top: the menu and the gameplay HUD leave this free.</summary>
    public static readonly UiRect SmallBanner = new((UiKit.Width - 320) / 2, 0, 320, 50);

    /// <summary>The medium banner (300x250) at the top left: the panels carrying a medium-banner holder leave it free.</summary>
    public static readonly UiRect MediumBanner = new(0, 0, 300, 250);

    public static GameObject Small(GameObject parent) => Area(parent, "SmallBannerArea", SmallBanner, UiAnchor.Top);

    public static GameObject Medium(GameObject parent) => Area(parent, "MediumBannerArea", MediumBanner, UiAnchor.TopLeft);

    /// <summary>The place where the banner will sit; it lets the pointer through to the banner above it.</summary>
    /// <remarks>Pinned to the window's edge as the network pins its banner: top centre, or the top-left corner.</remarks>
    private static GameObject Area(GameObject parent, string name, UiRect rect, UiAnchor anchor)
    {
        // Clear: the place is kept free for the banner, but an unfilled banner leaves no empty box on screen.
        var go = UiKit.Panel(parent, name, rect, new Color(0, 0, 0, 0), 6, shadow: false);
        var panel = go.GetComponent<Panel>()!;
        panel.BlocksPointer = false;
        panel.Anchor = anchor;
        go.AddComponent<BannerCanvas>();
        return go;
    }

    /// <summary>Puts a medium-banner holder on <paramref name="panel"/> and its banner area inside it.</summary>
    public static MediumBannerHandler Holder(GameObject panel, bool instoff)
    {
        var holder = panel.AddComponent<MediumBannerHandler>();
        holder.instoff = instoff;
        Medium(panel);
        return holder;
    }
}
