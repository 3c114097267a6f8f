using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Offroad.Game.Replay;

/// <summary>One recorded run of a level: the controls of every physics step, the vehicle's pose ten times a second
/// (for the ghost), and what the run claims (finish step and end position), with the level, vehicle, seed and the
/// game's version.</summary>
/// <remarks>
/// Controls are quantised when they are recorded and the run drives on the quantised values, so a replay feeds
/// the vehicle the very floats it had. File layout, little-endian:
/// "ORUN", u16 format, u8 length + UTF-8 game version, u8 level, u8 vehicle, u8 graphics quality (the land's props may differ by it), i32 seed, i32 steps, i32 finish
/// step (-1: not finished), 3 x f32 end position, u32 length + deflated controls, u32 length + deflated poses, u16 count + (i32 step, f32 metres along) of the resets to the trail,
/// u32 CRC-32 of everything before it. Controls are run-length coded: a mask byte of what changed (throttle,
/// steer, brake, reset), a varint run of steps, then each changed value as a zigzag delta. Poses are zigzag
/// varint deltas of millimetres and of the quaternion in 1/32767.
/// </remarks>
public sealed class RunTape
{
    public static readonly byte[] Magic = "ORUN"u8.ToArray();
    public const ushort Format = 1;
    /// <summary>No run file is larger than this; a bigger one is refused unread.</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>20 minutes of physics steps: a longer run is not kept.</summary>
    public const int MaxSteps = 60 * 60 * 20;
    /// <summary>A pose is taken every this many physics steps.</summary>
    public const int PoseEvery = 6;
    public const int MaxPoses = MaxSteps / PoseEvery + 1;
    /// <summary>Resets of the trail a run keeps the point of (later ones replay from the trail's own sampling).</summary>
    public const int MaxResets = 256;
    /// <summary>Controls are kept in 1/120 (throttle, steer) and 1/240 (brake).</summary>
    public const float AxisSteps = 120f, BrakeSteps = 240f;

    /// <summary>This build's version as a run file names it; a file of another version is refused (a replay is
    /// bit-identical only on the build that recorded it).</summary>
    public static string GameVersion { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var a = typeof(RunTape).Assembly;
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? a.GetName().Version?.ToString() ?? "0";
        return v.Length > 200 ? v[..200] : v;
    }

    public string Version = GameVersion;
    public int Level, Vehicle, Quality, Seed;
    public int Steps;
    public int FinishStep = -1;
    public Vector3 EndPosition;
    /// <summary>Per step: throttle (sbyte), steer (sbyte), brake (byte), flags (byte: 1 = reset), packed low to high.</summary>
    public int[] Controls = [];
    /// <summary>Per pose: x, y, z (m), then the rotation's x, y, z, w.</summary>
    public float[] Poses = [];
    public int PoseCount;
    /// <summary>The steps before which the vehicle was put back on the trail, and from which point of it (metres along).</summary>
    public int[] ResetSteps = [];
    public float[] ResetAlong = [];

    public bool Finished => FinishStep >= 0;
    public double FinishSeconds => FinishStep / 60.0;

    public static int Pack(sbyte throttle, sbyte steer, byte brake, byte flags) =>
        (byte)throttle | ((byte)steer << 8) | (brake << 16) | (flags << 24);

    public static float Throttle(int packed) => (sbyte)(packed & 0xFF) / AxisSteps;
    public static float Steer(int packed) => (sbyte)((packed >> 8) & 0xFF) / AxisSteps;
    public static float Brake(int packed) => ((packed >> 16) & 0xFF) / BrakeSteps;
    public static bool Reset(int packed) => ((packed >> 24) & 1) != 0;

    /// <summary>Codes the controls and poses (no compression yet) into <paramref name="into"/>; the bytes written, or
    /// -1 when they do not fit. Allocates nothing: the win frame calls it.</summary>
    public static int CodeControls(ReadOnlySpan<int> controls, Span<byte> into)
    {
        var n = 0;
        var prev = Pack(0, 0, 0, 0);
        var i = 0;
        while (i < controls.Length)
        {
            var cur = controls[i];
            var run = 1;
            while (i + run < controls.Length && controls[i + run] == cur) run++;
            if (into.Length - n < 16) return -1;
            var mask = 0;
            for (var f = 0; f < 4; f++) if (Field(cur, f) != Field(prev, f)) mask |= 1 << f;
            into[n++] = (byte)mask;
            n += WriteVarint(into[n..], (uint)run);
            for (var f = 0; f < 4; f++)
                if ((mask & (1 << f)) != 0) n += WriteVarint(into[n..], ZigZag(Field(cur, f) - Field(prev, f)));
            prev = cur;
            i += run;
        }
        return n;
    }

    public static int CodePoses(ReadOnlySpan<float> poses, int count, Span<byte> into)
    {
        var n = 0;
        Span<int> prev = stackalloc int[7];
        prev.Clear();
        for (var p = 0; p < count; p++)
        {
            if (into.Length - n < 7 * 5) return -1;
            for (var f = 0; f < 7; f++)
            {
                var v = poses[p * 7 + f];
                var q = f < 3 ? (int)MathF.Round(Math.Clamp(v, -1e6f, 1e6f) * 1000f) : (int)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
                n += WriteVarint(into[n..], ZigZag(q - prev[f]));
                prev[f] = q;
            }
        }
        return n;
    }

    private static int Field(int packed, int f) => f switch
    {
        0 => (sbyte)(packed & 0xFF),
        1 => (sbyte)((packed >> 8) & 0xFF),
        2 => (packed >> 16) & 0xFF,
        _ => (packed >> 24) & 0xFF,
    };

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));
    private static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    private static int WriteVarint(Span<byte> into, uint v)
    {
        var n = 0;
        while (v >= 0x80)
        {
            into[n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        into[n++] = (byte)v;
        return n;
    }

    /// <summary>The whole file, from the coded (uncompressed) sections; off the frame (it compresses).</summary>
    public static byte[] ToFile(string version, int level, int vehicle, int quality, int seed, int steps, int finishStep, Vector3 end,
        ReadOnlySpan<byte> codedControls, ReadOnlySpan<byte> codedPoses, ReadOnlySpan<int> resetSteps = default, ReadOnlySpan<float> resetAlong = default)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Format);
        var v = Encoding.UTF8.GetBytes(version);
        w.Write((byte)Math.Min(v.Length, 255));
        w.Write(v, 0, Math.Min(v.Length, 255));
        w.Write((byte)level);
        w.Write((byte)vehicle);
        w.Write((byte)quality);
        w.Write(seed);
        w.Write(steps);
        w.Write(finishStep);
        w.Write(end.X);
        w.Write(end.Y);
        w.Write(end.Z);
        WriteDeflated(w, codedControls);
        WriteDeflated(w, codedPoses);
        w.Write((ushort)resetSteps.Length);
        for (var i = 0; i < resetSteps.Length; i++)
        {
            w.Write(resetSteps[i]);
            w.Write(resetAlong[i]);
        }
        w.Flush();
        var crc = Crc32.Of(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        w.Write(crc);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>This tape as a file.</summary>
    public byte[] ToFile() => ToFile(ResetSteps.Length);

    /// <summary>This tape as a file with the first <paramref name="resets"/> of its resets: a tape of buffers made
    /// ahead holds more room than its run used.</summary>
    internal byte[] ToFile(int resets)
    {
        var controls = new byte[Steps * 12 + 64];
        var poses = new byte[PoseCount * 40 + 64];
        var nc = CodeControls(Controls.AsSpan(0, Steps), controls);
        var np = CodePoses(Poses, PoseCount, poses);
        return ToFile(Version, Level, Vehicle, Quality, Seed, Steps, FinishStep, EndPosition, controls.AsSpan(0, nc), poses.AsSpan(0, np),
            ResetSteps.AsSpan(0, resets), ResetAlong.AsSpan(0, resets));
    }

    private static void WriteDeflated(BinaryWriter w, ReadOnlySpan<byte> data)
    {
        using var packed = new MemoryStream();
        using (var d = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) d.Write(data);
        w.Write((uint)packed.Length);
        w.Write(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>Reads a run file; on failure <paramref name="error"/> says in a few words what is wrong with it.</summary>
    public static RunTape? TryRead(ReadOnlySpan<byte> file, out string error, bool anyVersion = false)
    {
        error = "";
        if (file.Length == 0) { error = "it is empty"; return null; }
        if (file.Length > MaxFileBytes) { error = $"it is {file.Length} bytes, more than a run file ever holds ({MaxFileBytes})"; return null; }
        if (file.Length < 4 || !file[..4].SequenceEqual(Magic)) { error = "it is not an Offroad run file"; return null; }
        if (file.Length < 4 + 2 + 1 + 4) { error = "it is cut short"; return null; }
        try
        {
            var r = new Reader(file);
            r.Skip(4);
            var format = r.U16();
            if (format != Format) { error = $"it is run format {format}; this game reads format {Format}"; return null; }
            var vlen = r.U8();
            var version = Encoding.UTF8.GetString(r.Bytes(vlen));
            var tape = new RunTape { Version = version, Level = r.U8(), Vehicle = r.U8(), Quality = r.U8(), Seed = r.I32(), Steps = r.I32(), FinishStep = r.I32() };
            tape.EndPosition = new Vector3(r.F32(), r.F32(), r.F32());
            var controls = r.Bytes((int)r.U32());
            var poses = r.Bytes((int)r.U32());
            var resets = r.U16();
            if (resets > MaxResets) { error = "its header holds values no run has"; return null; }
            tape.ResetSteps = new int[resets];
            tape.ResetAlong = new float[resets];
            for (var i = 0; i < resets; i++)
            {
                tape.ResetSteps[i] = r.I32();
                tape.ResetAlong[i] = r.F32();
            }
            var body = r.Position;
            var crc = r.U32();
            if (r.Position != file.Length) { error = "it has bytes after its end"; return null; }
            if (Crc32.Of(file[..body]) != crc) { error = "it is damaged (its checksum does not match)"; return null; }
            if (version != GameVersion && !anyVersion) { error = $"it was recorded by version {version}; this is version {GameVersion}"; return null; }
            if (tape.Level is < 1 or > 20 || tape.Vehicle is < 0 or > 63 || tape.Quality > 2 || tape.Steps is < 0 or > MaxSteps || tape.FinishStep < -1 || tape.FinishStep > tape.Steps)
            { error = "its header holds values no run has"; return null; }
            tape.Controls = DecodeControls(Inflate(controls, MaxSteps * 12), tape.Steps);
            tape.Poses = DecodePoses(Inflate(poses, MaxPoses * 40), out tape.PoseCount);
            return tape;
        }
        catch (Exception ex) when (ex is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException or EndOfStreamException)
        {
            error = ex is InvalidDataException ? ex.Message : "it is cut short";
            return null;
        }
    }

    private static byte[] Inflate(ReadOnlySpan<byte> packed, int limit)
    {
        using var src = new MemoryStream(packed.ToArray());
        using var d = new DeflateStream(src, CompressionMode.Decompress);
        using var outp = new MemoryStream();
        var buf = new byte[8192];
        int got;
        while ((got = d.Read(buf)) > 0)
        {
            outp.Write(buf, 0, got);
            if (outp.Length > limit) throw new InvalidDataException("its data unpacks to more than a run holds");
        }
        return outp.ToArray();
    }

    private static int[] DecodeControls(byte[] data, int steps)
    {
        var controls = new int[steps];
        var i = 0;
        var pos = 0;
        Span<int> field = stackalloc int[4];
        field.Clear();
        while (pos < data.Length)
        {
            var mask = data[pos++];
            var run = ReadVarint(data, ref pos);
            for (var f = 0; f < 4; f++)
                if ((mask & (1 << f)) != 0) field[f] += UnZigZag(ReadVarint(data, ref pos));
            if (field[0] is < -120 or > 120 || field[1] is < -120 or > 120 || field[2] is < 0 or > 240 || field[3] is < 0 or > 255)
                throw new InvalidDataException("its controls are out of range");
            var packed = Pack((sbyte)field[0], (sbyte)field[1], (byte)field[2], (byte)field[3]);
            if (run == 0 || run > steps - i) throw new InvalidDataException("its controls do not add up to its steps");
            controls.AsSpan(i, (int)run).Fill(packed);
            i += (int)run;
        }
        if (i != steps) throw new InvalidDataException("its controls do not add up to its steps");
        return controls;
    }

    private static float[] DecodePoses(byte[] data, out int count)
    {
        var list = new List<float>();
        var pos = 0;
        Span<int> prev = stackalloc int[7];
        prev.Clear();
        while (pos < data.Length)
        {
            for (var f = 0; f < 7; f++)
            {
                prev[f] += UnZigZag(ReadVarint(data, ref pos));
                list.Add(f < 3 ? prev[f] / 1000f : prev[f] / 32767f);
            }
            if (list.Count > MaxPoses * 7) throw new InvalidDataException("it holds more poses than a run has");
        }
        count = list.Count / 7;
        return [.. list];
    }

    private static uint ReadVarint(byte[] data, ref int pos)
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (pos >= data.Length) throw new InvalidDataException("its data is cut short");
            var b = data[pos++];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("its data is damaged");
    }

    /// <summary>The ghost's pose at <paramref name="step"/>, between the poses taken either side of it.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float step)
    {
        if (PoseCount == 0) return (Vector3.Zero, Quaternion.Identity);
        var k = Math.Clamp(step / PoseEvery, 0, PoseCount - 1);
        var a = (int)k;
        var b = Math.Min(a + 1, PoseCount - 1);
        var u = k - a;
        return (Vector3.Lerp(PosOf(a), PosOf(b), u), Quaternion.Slerp(RotOf(a), RotOf(b), u));
    }

    public Vector3 PosOf(int i) => new(Poses[i * 7], Poses[i * 7 + 1], Poses[i * 7 + 2]);

    private Quaternion RotOf(int i)
    {
        var q = new Quaternion(Poses[i * 7 + 3], Poses[i * 7 + 4], Poses[i * 7 + 5], Poses[i * 7 + 6]);
        return q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        public int Position;

        public ReadOnlySpan<byte> Bytes(int n)
        {
            if (n < 0 || n > _data.Length - Position) throw new EndOfStreamException();
            var s = _data.Slice(Position, n);
            Position += n;
            return s;
        }

        public void Skip(int n) => Bytes(n);
        public byte U8() => Bytes(1)[0];
        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
    }
}
