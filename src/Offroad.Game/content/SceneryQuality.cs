namespace Offroad.Game.Content;

/// <summary>Shows the scenery patches the graphics quality allows: Low the first tier, Medium two, High all three.</summary>
/// <remarks>It switches the patches' renderers, not their objects: a renderer's flag costs nothing to flip, where
/// switching objects runs their lifecycle (and allocates) in the frame the settings change.</remarks>
public sealed class SceneryQuality : Behaviour
{
    private readonly List<(MeshRenderer Patch, int Tier)> _patches = new();
    private int _shown = -1;

    public void Add(GameObject patch, int tier) => _patches.Add((patch.GetComponent<MeshRenderer>()!, tier));

    /// <summary>The quality level the patches are shown for now, or -1 before the first frame.</summary>
    public int ShownFor => _shown;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var quality = QualitySettings.GetQualityLevel();
        if (quality == _shown) return;
        _shown = quality;
        foreach (var (patch, tier) in _patches) patch.Enabled = tier <= quality;
    }
}
