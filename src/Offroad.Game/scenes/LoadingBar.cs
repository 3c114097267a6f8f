namespace Offroad.Game.Scenes;

/// <summary>Fills a loading bar across a fixed number of seconds from the moment its panel is shown.</summary>
public sealed class LoadingBar : Behaviour
{
    public ProgressBar Bar = null!;
    public float Seconds = 10f;
    private double _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0;
        if (Bar != null) Bar.Value = 0;
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        Bar.Value = Seconds <= 0 ? 1f : (float)Math.Clamp(_elapsed / Seconds, 0, 1);
    }
}
