using System.Globalization;

namespace Offroad.StoreChild;

/// <summary>A second process for the store tests: writes a burst of keys and reports each one as it returns.</summary>
/// <remarks>Usage: <c>PATH PREFIX COUNT</c>. Key PREFIX+i gets the int i*7+1 when i is even and the
/// text "v"+i when odd; the line "i" is printed (and flushed) only after that write returned.</remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            Console.Error.WriteLine("usage: PATH PREFIX COUNT");
            return 2;
        }
        using var store = SqlitePreferenceStore.Open(args[0]);
        var stdout = Console.Out;
        Console.WriteLine("open");
        for (var i = 0; i < count; i++)
        {
            var key = args[1] + i.ToString(CultureInfo.InvariantCulture);
            if (i % 2 == 0) store.SetInt(key, i * 7 + 1);
            else store.SetString(key, "v" + i.ToString(CultureInfo.InvariantCulture));
            stdout.WriteLine(i);
            stdout.Flush();
        }
        return 0;
    }
}
