using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Offroad.Desktop.Rendering;

/// <summary>Draws the simulated network's ads over the game: banners as mock creatives marked "Test Ad", the
/// full-screen ad with its close control or countdown, and the landing page a click opens; and hands mouse
/// presses on them to the network.</summary>
/// <remarks>It reads the network's screen model and owns no ad state. Everything is placed in the UI's reference
/// units and scaled with the window like the UI. Drawing allocates nothing: every text is a constant.</remarks>
internal sealed class AdRenderer(FontCache fonts)
{
    private readonly record struct Creative(string Brand, string Initial, string Headline, string Line, string Action, RlColor Top, RlColor Bottom, RlColor Accent);

    private static readonly Creative[] Creatives =
    [
        new("Dune Outfitters", "D", "All-terrain tyres, 20% off", "Grip for sand, mud and rock. Free fitting this month.", "Shop now",
            new RlColor(236, 132, 52, 255), new RlColor(196, 82, 36, 255), new RlColor(255, 226, 120, 255)),
        new("MesaMart", "M", "Camping gear for every trail", "Tents, stoves and lights, delivered to the trailhead.", "Browse",
            new RlColor(40, 150, 150, 255), new RlColor(22, 96, 110, 255), new RlColor(255, 208, 90, 255)),
        new("Ridge Rally", "R", "Join the weekend rally", "Sixty miles of dunes and canyons. Sign up in a minute.", "Sign up",
            new RlColor(110, 78, 186, 255), new RlColor(64, 44, 128, 255), new RlColor(120, 230, 200, 255)),
    ];

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];

    private const string TestAd = "Test Ad";
    private const string Close = "\u00d7";
    private const string Back = "Back to game";
    private const string Url = "https://offers.dune-ads.example/landing";
    private const string RewardIn = "Reward in";
    private const string RewardEarned = "Reward earned";

    private static readonly RlColor White = new(255, 255, 255, 255);
    private static readonly RlColor Ink = new(28, 32, 40, 255);
    private static readonly RlColor Badge = new(250, 204, 21, 255);
    private static readonly RlColor Dim = new(0, 0, 0, 190);

    private UiLayout _l;

    private static SimulatedAdsNetwork? Network => AdsServices.IsWired ? AdsServices.Network as SimulatedAdsNetwork : null;

    /// <summary>A press of the left button on an ad goes to the ad, and the game never sees it. Call after the
    /// input is read and before the frame runs.</summary>
    public static void HandlePointer(Offroad.Engine.Core.InputState input, UiLayout layout)
    {
        if (Network is not { } net || !Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        var at = layout.ToReference(Raylib.GetMousePosition());
        if (!net.Screen.PressAt(at)) return;
        input.SwallowPointer();
        SessionRecorder.Current?.NoteAd(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"press {at.X:R} {at.Y:R}"));
    }

    /// <summary>The pad's B closes a landing page, or a full-screen ad once its close control shows, as the close
    /// control does for the pointer: a player with only a pad is never stuck under an ad.</summary>
    public static void HandlePad()
    {
        if (Network is not { } net || !Raylib.IsGamepadAvailable(0) || !Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) return;
        if (net.Screen.CoversGame) net.Screen.Close();
    }

    public void Draw(UiLayout layout)
    {
        if (Network is not { } net) return;
        _l = layout;
        var screen = net.Screen;
        if (screen.FullScreen == null && screen.Landing == null && !AnyBanner(screen)) return;
        // The shapes' winding follows their outlines: culling must be off while they are drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var banners = screen.Banners;
        for (var i = 0; i < banners.Count; i++)
            if (banners[i].IsOnScreen) DrawBanner(screen.BannerRect(banners[i]), banners[i]);
        if (screen.FullScreen is { } fs) DrawFullScreen(screen, fs, net.Now);
        if (screen.Landing is { } landing) DrawLanding(screen, landing);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static bool AnyBanner(AdScreen screen)
    {
        var banners = screen.Banners;
        for (var i = 0; i < banners.Count; i++)
            if (banners[i].IsOnScreen) return true;
        return false;
    }

    private static Creative CreativeFor(string adUnitId)
    {
        var h = 0;
        foreach (var c in adUnitId) h = h * 31 + c;
        return Creatives[(int)((uint)h % Creatives.Length)];
    }

    // ---- drawing helpers in reference units ----------------------------------------------------------

    private Vector2 P(float x, float y) => _l.ToScreen(x, y);
    private float S(float v) => v * _l.Scale;

    private void Rect(float x, float y, float w, float h, float r, RlColor top, RlColor bottom)
    {
        var p = P(x, y);
        Shapes2D.RoundedRect(p.X, p.Y, S(w), S(h), S(r), top, bottom);
    }

    private void Text(string s, float x, float y, float size, bool bold, RlColor c) =>
        fonts.Get(S(size), bold).Draw(s, 0, s.Length, P(x, y), c);

    private float Measure(string s, float size, bool bold) => fonts.Get(S(size), bold).Measure(s, 0, s.Length) / _l.Scale;

    private void CentredText(string s, float cx, float y, float size, bool bold, RlColor c) =>
        Text(s, cx - Measure(s, size, bold) / 2f, y, size, bold, c);

    private void TestBadge(float x, float y, float size)
    {
        var w = Measure(TestAd, size, true) + size * 0.9f;
        Rect(x, y, w, size * 1.5f, size * 0.3f, Badge, Badge);
        Text(TestAd, x + size * 0.45f, y + size * 0.2f, size, true, Ink);
    }

    private void Button(string label, float x, float y, float w, float h, RlColor fill)
    {
        Rect(x, y, w, h, h * 0.3f, fill, fill);
        var size = h * 0.45f;
        CentredText(label, x + w / 2f, y + (h - size) / 2f - size * 0.05f, size, true, Ink);
    }

    /// <summary>A small landscape picture (sky, sun, two ridges, a track): the creative's "image".</summary>
    private void Scene(float x, float y, float w, float h, Creative c)
    {
        Rect(x, y, w, h, MathF.Min(w, h) * 0.06f, new RlColor(126, 192, 238, 255), new RlColor(250, 218, 170, 255));
        var sun = P(x + w * 0.78f, y + h * 0.3f);
        Shapes2D.Circle(sun, S(MathF.Min(w, h) * 0.12f), new RlColor(255, 236, 150, 255));
        Shapes2D.Triangle(P(x, y + h), P(x + w * 0.36f, y + h * 0.38f), P(x + w * 0.72f, y + h), new RlColor(160, 98, 64, 255));
        Shapes2D.Triangle(P(x + w * 0.4f, y + h), P(x + w * 0.72f, y + h * 0.5f), P(x + w, y + h), c.Bottom);
        Shapes2D.Line(P(x + w * 0.1f, y + h * 0.98f), P(x + w * 0.55f, y + h * 0.7f), S(h * 0.05f), new RlColor(240, 214, 170, 255));
    }

    // ---- banners --------------------------------------------------------------------------------------

    private void DrawBanner(AdRect r, SimulatedBannerAd banner)
    {
        var c = CreativeFor(banner.AdUnitId);
        Rect(r.X, r.Y, r.Width, r.Height, 0, c.Top, c.Bottom);
        if (r.Height >= 150)
        {
            // Medium rectangle: picture, brand, headline, button.
            var pad = 10f;
            Scene(r.X + pad, r.Y + pad + 22, r.Width - 2 * pad, r.Height * 0.45f, c);
            TestBadge(r.X + pad, r.Y + 6, 12);
            var ty = r.Y + pad + 22 + r.Height * 0.45f + 8;
            Text(c.Brand, r.X + pad, ty, 14, false, White);
            Text(c.Headline, r.X + pad, ty + 18, 17, true, White);
            Button(c.Action, r.X + r.Width - pad - 96, r.Bottom - pad - 32, 96, 32, c.Accent);
            return;
        }
        // A strip: a logo tile, brand and headline, a button at the right.
        var h = r.Height;
        var tile = h - 12;
        Rect(r.X + 6, r.Y + 6, tile, tile, tile * 0.2f, c.Accent, c.Accent);
        CentredText(c.Initial, r.X + 6 + tile / 2f, r.Y + 6 + tile * 0.18f, tile * 0.6f, true, Ink);
        var textX = r.X + 14 + tile;
        var bw = MathF.Min(110, r.Width * 0.26f);
        Button(c.Action, r.Right - bw - 8, r.Y + h * 0.2f, bw, h * 0.6f, c.Accent);
        // The headline shrinks to fit between the tile and the button.
        var room = r.Right - bw - 16 - textX;
        var headline = MathF.Max(11, MathF.Min(18, h * 0.32f));
        var natural = Measure(c.Headline, headline, true);
        if (natural > room) headline = MathF.Max(8, headline * room / natural);
        Text(c.Headline, textX, r.Y + h * 0.5f - headline * 0.1f, headline, true, White);
        TestBadge(textX, r.Y + 3, MathF.Max(10, h * 0.22f));
    }

    // ---- full-screen ---------------------------------------------------------------------------------

    private void DrawFullScreen(AdScreen screen, FullScreenAdView fs, double now)
    {
        var v = screen.FullScreenRect;
        var c = CreativeFor(fs.AdUnitId);
        Rect(v.X, v.Y, v.Width, v.Height, 0, Dim, Dim);
        // The creative: a card in the middle of the screen.
        var w = MathF.Min(900, v.Width - 160);
        var h = MathF.Min(560, v.Height - 120);
        var x = v.X + (v.Width - w) / 2f;
        var y = v.Y + (v.Height - h) / 2f;
        Rect(x, y, w, h, 18, c.Top, c.Bottom);
        Scene(x + 24, y + 56, w - 48, h * 0.5f, c);
        TestBadge(x + 24, y + 16, 18);
        var ty = y + 56 + h * 0.5f + 18;
        Text(c.Brand, x + 28, ty, 22, false, White);
        Text(c.Headline, x + 28, ty + 30, 38, true, White);
        Text(c.Line, x + 28, ty + 80, 20, false, White);
        Button(c.Action, x + w - 28 - 190, y + h - 28 - 56, 190, 56, c.Accent);

        // The close control, or what the player waits for.
        var close = screen.CloseRect;
        var centre = P(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        var remaining = fs.Remaining(now);
        if (fs.Rewarded)
        {
            var label = fs.RewardEarned ? RewardEarned : RewardIn;
            var size = 22f;
            var lw = Measure(label, size, true) + (fs.RewardEarned ? 0 : 34);
            Rect(close.X - lw - 36, close.Y + 10, lw + 24, 36, 18, new RlColor(0, 0, 0, 170), new RlColor(0, 0, 0, 170));
            Text(label, close.X - lw - 24, close.Y + 15, size, true, White);
            if (!fs.RewardEarned) Text(Digit(remaining), close.X - 46, close.Y + 15, size, true, Badge);
        }
        Shapes2D.Circle(centre, S(close.Width / 2f), new RlColor(0, 0, 0, 200));
        if (fs.CanClose(now))
        {
            Shapes2D.Circle(centre, S(close.Width / 2f - 3), new RlColor(245, 245, 245, 255));
            CentredText(Close, close.X + close.Width / 2f, close.Y + 4, 40, true, Ink);
        }
        else
        {
            // A ring that fills as the wait runs out, with the seconds left.
            var total = Math.Max(fs.CloseAt - fs.ShownAt, 1e-3);
            var done = (float)(1 - remaining / total);
            Shapes2D.Arc(centre, S(close.Width / 2f - 6), S(close.Width / 2f - 2), -MathF.PI / 2, -MathF.PI / 2 + done * MathF.Tau, Badge);
            CentredText(Digit(remaining), close.X + close.Width / 2f, close.Y + 14, 24, true, White);
        }
    }

    private static string Digit(double seconds) => Digits[Math.Clamp((int)Math.Ceiling(seconds - 1e-9), 0, Digits.Length - 1)];

    // ---- landing page --------------------------------------------------------------------------------

    private void DrawLanding(AdScreen screen, LandingView landing)
    {
        var v = screen.FullScreenRect;
        var c = CreativeFor(landing.AdUnitId);
        Rect(v.X, v.Y, v.Width, v.Height, 0, new RlColor(246, 246, 242, 255), new RlColor(232, 232, 226, 255));
        var bar = screen.LandingBarRect;
        Rect(bar.X, bar.Y, bar.Width, bar.Height, 0, new RlColor(52, 56, 66, 255), new RlColor(40, 44, 52, 255));
        Rect(bar.X + 20, bar.Y + 14, MathF.Min(560, bar.Width - 220), 36, 18, new RlColor(255, 255, 255, 40), new RlColor(255, 255, 255, 40));
        Text(Url, bar.X + 38, bar.Y + 22, 18, false, White);
        var close = screen.LandingCloseRect;
        Button(Back, close.X, close.Y, close.Width, close.Height, Badge);

        var x = v.X + (v.Width - MathF.Min(960, v.Width - 80)) / 2f;
        var w = MathF.Min(960, v.Width - 80);
        var y = bar.Bottom + 30;
        Rect(x, y, w, 240, 16, c.Top, c.Bottom);
        Scene(x + w * 0.55f, y + 20, w * 0.42f, 200, c);
        TestBadge(x + 24, y + 20, 16);
        Text(c.Brand, x + 28, y + 64, 24, false, White);
        Text(c.Headline, x + 28, y + 100, 34, true, White);
        Button(c.Action, x + 28, y + 164, 170, 48, c.Accent);
        Text(c.Line, x, y + 270, 22, false, Ink);
        for (var i = 0; i < 3; i++)
            Rect(x, y + 320 + i * 34, w * (0.9f - i * 0.17f), 16, 8, new RlColor(210, 210, 204, 255), new RlColor(210, 210, 204, 255));
    }
}
