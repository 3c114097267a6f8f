/*
 * Has the built game draw three frames in a window, save a screenshot and quit, then loads the
 * picture with Raylib and judges its pixels. The exit code and the file are checked first, so a
 * failed run is reported with the game's own output. The size is checked before the colours
 * because the button is sampled at a fixed position.
 */
using Raylib_cs;

namespace Offroad.Tests.Desktop;

/// <summary>Runs the real program in a window and looks at what it drew.</summary>
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    [DisplayFact]
    public async Task The_privacy_notice_is_drawn_in_a_window()
    {
        var dir = Directory.CreateTempSubdirectory("offroad-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "privacy.png");
            var script = Path.Combine(dir.FullName, "s.txt");
            File.WriteAllText(script, $"frames 3\nscreenshot {shot}\nquit\n");
            var (code, stdout, errors) = await BuiltGame.RunAsync(TimeSpan.FromSeconds(90),
                "--data-dir", Path.Combine(dir.FullName, "data"), "--script", script);
            output.WriteLine(errors);
            Assert.True(code == 0, $"exit code {code}\n{errors}\n{stdout}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);
                var colours = new HashSet<(int, int, int)>();
                // Samples the centre of each 16-pixel cell: 80 columns by 45 rows, 3600 points in
                // a 1280 by 720 picture.
                for (var y = 8; y < image.Height; y += 16)
                    for (var x = 8; x < image.Width; x += 16)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Integer division folds close shades together, so slight variation adds
                        // no colours: 200 and 207 both give 12, 208 gives 13.
                        colours.Add((c.R / 16, c.G / 16, c.B / 16));
                    }
                // A backdrop gradient, a card, an orange title and button, text: far more than a blank window.
                Assert.True(colours.Count >= 8, $"only {colours.Count} distinct colours in the screenshot");
                var accent = Raylib.GetImageColor(image, 880, 540); // the Accept button
                Assert.True(accent.R > 200 && accent.G is > 120 and < 200 && accent.B < 90, $"the Accept button is {accent.R},{accent.G},{accent.B}");
            }
            finally
            {
                // The pixels are in native memory, which the garbage collector does not free.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
