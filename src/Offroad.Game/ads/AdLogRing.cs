namespace Offroad.Game.Ads;

/// <summary>The last ad log lines, for the ad inspector: a fixed ring fed by a debug-log sink.</summary>
/// <remarks>The sink may be called from any thread (the debug log takes its own lock, not ours), so the ring
/// locks. Offering a line stores a reference and allocates nothing, so keeping the ring fed costs nothing per
/// frame while the inspector is closed.</remarks>
public sealed class AdLogRing
{
    /// <summary>Ad lines that do not carry the "ZQ >>" marker.</summary>
    private static readonly string[] PlainPrefixes =
    [
        AdmobAdsManager.RewardGivenLine,
        "Failed to load the ad.",
        AdmobAdsManager.SmartClosedLine,
        AdmobAdsManager.SmartLeftLine,
    ];

    private readonly object _gate = new();
    private readonly string[] _lines;
    private int _next;
    private int _count;
    private long _version;

    public AdLogRing(int capacity = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _lines = new string[capacity];
    }

    public int Capacity => _lines.Length;

    /// <summary>Grows by one for every line kept: a reader redraws only when it moved.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>Whether <paramref name="line"/> is an ad line: it carries "ZQ >>" (with or without the blank, some
    /// with a leading blank), is one of the plain ad lines, or is a banner show's error line.</summary>
    public static bool IsAdLine(string line)
    {
        if (line.Contains("ZQ >>", StringComparison.Ordinal)) return true;
        foreach (var p in PlainPrefixes)
            if (line.StartsWith(p, StringComparison.Ordinal)) return true;
        return line.Contains(" Banner Error: ", StringComparison.Ordinal);
    }

    /// <summary>The debug-log sink: keeps <paramref name="line"/> if it is an ad line, dropping the oldest when full.</summary>
    public void Offer(string line)
    {
        if (line == null || !IsAdLine(line)) return;
        lock (_gate)
        {
            _lines[_next] = line;
            _next = (_next + 1) % _lines.Length;
            if (_count < _lines.Length) _count++;
            Interlocked.Increment(ref _version);
        }
    }

    /// <summary>Copies the newest lines (at most <paramref name="max"/>) into <paramref name="into"/>, oldest first;
    /// returns how many were copied.</summary>
    public int CopyLast(string[] into, int max = int.MaxValue)
    {
        lock (_gate)
        {
            var n = Math.Min(Math.Min(into.Length, max), _count);
            var start = (_next - n + _lines.Length) % _lines.Length;
            for (var i = 0; i < n; i++) into[i] = _lines[(start + i) % _lines.Length];
            return n;
        }
    }
}
