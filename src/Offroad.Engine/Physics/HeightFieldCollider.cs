namespace Offroad.Engine.Physics;

/// <summary>Heights on a regular grid: <c>Heights[z, x]</c> at (x × CellSize, z × CellSize) from the object's origin.</summary>
public sealed class HeightFieldCollider : Collider
{
    private float[,] _heights = new float[0, 0];

    public float[,] Heights
    {
        get => _heights;
        set
        {
            _heights = value;
            HeightRange = null;
        }
    }

    public float CellSize { get; set; } = 1f;

    /// <summary>The lowest and highest finite sample of <see cref="Heights"/>, when whoever made them knows it (a level's
    /// plan does): the physics world then need not scan a level's samples at each load. Set after <see cref="Heights"/>
    /// (setting them clears it); without it the samples are scanned.</summary>
    public (float Low, float High)? HeightRange { get; set; }

    /// <summary>Height at a local (x, z), bilinear between the samples; 0 outside.</summary>
    public float SampleLocal(float x, float z)
    {
        var nz = Heights.GetLength(0);
        var nx = Heights.GetLength(1);
        if (nx < 2 || nz < 2) return 0;
        var fx = Math.Clamp(x / CellSize, 0, nx - 1.001f);
        var fz = Math.Clamp(z / CellSize, 0, nz - 1.001f);
        int ix = (int)fx, iz = (int)fz;
        float tx = fx - ix, tz = fz - iz;
        var h0 = Heights[iz, ix] + (Heights[iz, ix + 1] - Heights[iz, ix]) * tx;
        var h1 = Heights[iz + 1, ix] + (Heights[iz + 1, ix + 1] - Heights[iz + 1, ix]) * tx;
        return h0 + (h1 - h0) * tz;
    }
}
