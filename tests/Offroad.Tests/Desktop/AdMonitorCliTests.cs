namespace Offroad.Tests.Desktop;

/// <summary>The inspector in a real run: every run carries it, closed; <c>--ads-inspector</c> opens it; F9 toggles it.</summary>
[Collection(EngineCollection.Name)]
public sealed class AdMonitorCliTests : IDisposable
{
    private readonly TempDir _dir = new();

    [Theory]
    [InlineData(true, "click AdInspector_Close\n", 0)]
    [InlineData(false, "click AdInspector_Close\n", 3)]
    [InlineData(false, "key f9 0.1\nclick AdInspector_Load smallBanner\nclick AdInspector_Close\n", 0)]
    [InlineData(true, "key f9 0.1\nclick AdInspector_Close\n", 3)]
    // The panel covers the notice's Accept button, as it would a player's pointer: close it, accept, open it again.
    [InlineData(true, "key f9 0.1\nclick Accept\nwait 13\nexpect-scene MainMenu\nkey f9 0.1\nclick AdInspector_Select rad\nclick AdInspector_Show rad\n", 0)]
    public void The_option_opens_it_and_F9_toggles_it(bool option, string script, int exit)
    {
        TestStatics.ResetAll();
        var path = _dir.File("inspector.script");
        File.WriteAllText(path, script);
        string[] args = ["--headless", "--script", path, "--data-dir", _dir.Path, .. option ? new[] { "--ads-inspector" } : []];
        var stderr = new StringWriter();

        var code = Cli.Run(args, new StringWriter(), stderr);

        Assert.True(code == exit, $"exit {code}: {stderr}");
        if (exit == 3) Assert.Contains("no visible, interactable button \"AdInspector_Close\"", stderr.ToString());
    }

    public void Dispose() => _dir.Dispose();
}
