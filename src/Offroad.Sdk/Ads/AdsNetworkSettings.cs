/*
 * Holds the settings of the simulated ad network and reads them from a JSON config. Load reads a
 * bounded number of bytes from disk and hands them to Parse, which builds a JSON document; Read
 * then walks the top-level keys and passes "adapters" and "units" to their own readers, which
 * write into the same new settings object. Reading stops at the first fault with an
 * AdsConfigException: Parse words it without a file name and Load puts the path in front. TierOf
 * and ModeChance stand apart from the reading and work out a fill chance from a mode and an
 * ad-unit id alone, without looking at the per-unit rules.
 */
using System.Globalization;
using System.Text.Json;

namespace Offroad.Sdk.Ads;

/// <summary>How the simulated network fills and starts: the fill mode, per-unit rules and the adapters' readiness.</summary>
public sealed class AdsNetworkSettings
{
    public AdsFillMode Fill { get; set; } = AdsFillMode.Default;
    /// <summary>
    /// Keys are compared by exact characters. ReadUnits adds only well-formed ids that end in a
    /// known price floor; code that fills the dictionary itself gets no such check.
    /// </summary>
    public Dictionary<string, AdUnitRule> Units { get; } = new(StringComparer.Ordinal);
    public bool PrimaryAdapterReady { get; set; } = true;
    public bool SecondAdapterReady { get; set; } = true;
    /// <summary>
    /// Independent of the ready flag: setting PrimaryAdapterReady to false in code leaves this text
    /// as it was. Only ReadAdapters sets the two together, and the same holds for the second
    /// adapter.
    /// </summary>
    public string PrimaryAdapterDescription { get; set; } = SimulatedAdsNetwork.ReadyDescription;
    public string SecondAdapterDescription { get; set; } = SimulatedAdsNetwork.ReadyDescription;

    /// <summary>The word of <c>--ads-fill</c>: all, high, medium, low or none.</summary>
    public static bool TryParseFill(string word, out AdsFillMode mode)
    {
        // The match is case-sensitive, so "All" is as unknown as a misspelt word.
        mode = word switch
        {
            "all" => AdsFillMode.All,
            "high" => AdsFillMode.High,
            "medium" => AdsFillMode.Medium,
            "low" => AdsFillMode.Low,
            "none" => AdsFillMode.None,
            "default" => AdsFillMode.Default,
            _ => (AdsFillMode)(-1),
        };
        // Defined modes start at 0, so the -1 given to an unknown word is the only negative
        // result. On false the out value is no real mode and must not be stored.
        return (int)mode >= 0;
    }

    /// <summary>
    /// Reads the floor from the last character only: an id ending in 2 is Medium, one ending in 7
    /// is Unknown. The empty check comes first because indexing the last character of an empty
    /// string throws.
    /// </summary>
    public static PriceTier TierOf(string adUnitId)
    {
        if (adUnitId.Length == 0) return PriceTier.Unknown;
        return adUnitId[^1] switch
        {
            '1' => PriceTier.High,
            '2' => PriceTier.Medium,
            '3' => PriceTier.Low,
            _ => PriceTier.Unknown,
        };
    }

    /// <summary>The chance a request for <paramref name="adUnitId"/> fills under <paramref name="mode"/> alone.</summary>
    public static double ModeChance(AdsFillMode mode, string adUnitId)
    {
        var tier = TierOf(adUnitId);
        // An id without a known floor counts as lowest, so it still fills in Low mode.
        var lowest = tier is PriceTier.Low or PriceTier.Unknown;
        // The named modes come before the test-unit arm, so None gives 0 even for a test unit. An
        // id ending in 2 gets 1 under Medium, 0 under Low and, if it is not a test unit, 0.6 under
        // Default.
        return mode switch
        {
            AdsFillMode.All or AdsFillMode.High => 1,
            AdsFillMode.Medium => tier == PriceTier.High ? 0 : 1,
            AdsFillMode.Low => lowest ? 1 : 0,
            AdsFillMode.None => 0,
            _ when AdUnitIds.IsTest(adUnitId) => 1,
            _ => tier switch
            {
                PriceTier.High => 0.35,
                PriceTier.Medium => 0.6,
                _ => 0.85,
            },
        };
    }

    /// <summary>
    /// These three lists only supply the "known" part of error messages; the switches in the
    /// readers decide what is accepted. A new key has to be added in both places.
    /// </summary>
    private static readonly string[] TopKeys = ["fill", "adapters", "units"];
    private static readonly string[] UnitKeys = ["fill", "latency", "errorCode", "errorMessage"];
    private static readonly string[] AdapterKeys = ["ready", "description"];

    /// <summary>The largest config file read, in bytes: a config is a short list of settings, never a stream.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads a config file (see README, "Ads network config"). Throws <see cref="AdsConfigException"/>
    /// with a message naming the file and the fault.</summary>
    /// <remarks>Only a regular file (or a link to one) is read, at most <see cref="MaxFileBytes"/>, opened so that a
    /// pipe or a device can never block the start or fill the memory.</remarks>
    public static AdsNetworkSettings Load(string path)
    {
        if (Directory.Exists(path)) throw new AdsConfigException($"The ads config {path} is a folder, not a file.");
        byte[] bytes;
        try
        {
            using var file = OwnFiles.Open(path, FileMode.Open, FileAccess.Read, followLinks: true);
            // One byte more than the limit, so that an oversized file shows itself: 1,048,576
            // bytes pass, while one more fills the buffer and is refused, without asking for the
            // file's length.
            bytes = new byte[MaxFileBytes + 1];
            var got = 0;
            // A read may return fewer bytes than asked for, so the loop goes on until it returns 0
            // or the buffer is full.
            int n;
            while (got < bytes.Length && (n = file.Read(bytes, got, bytes.Length - got)) > 0) got += n;
            // AdsConfigException matches neither catch below, so this message leaves the method as
            // written.
            if (got > MaxFileBytes)
                throw new AdsConfigException($"The ads config {path} is larger than {MaxFileBytes >> 20} MiB (a config is a short list of settings).");
            // Cuts off the unused tail; its zero bytes would otherwise reach the parser and make
            // valid JSON fail. An empty file becomes an empty array, which Parse reports as
            // invalid JSON.
            Array.Resize(ref bytes, got);
        }
        catch (NotARegularFileException ex)
        {
            throw new AdsConfigException($"The ads config {path} is not a regular file ({ex.Kind}).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new AdsConfigException($"The ads config {path} could not be read: {ex.Message}");
        }
        try { return Parse(bytes); }
        catch (AdsConfigException ex) { throw new AdsConfigException($"The ads config {path} is not usable: {ex.Message}"); }
    }

    /// <summary>Parses the config's JSON text; throws <see cref="AdsConfigException"/> naming the fault.</summary>
    public static AdsNetworkSettings Parse(string json) => Parse(System.Text.Encoding.UTF8.GetBytes(json));

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses the config's UTF-8 bytes (a byte order mark is allowed); throws <see cref="AdsConfigException"/>
    /// naming the fault, whatever the bytes hold.</summary>
    public static AdsNetworkSettings Parse(byte[] utf8)
    {
        var text = utf8.AsMemory();
        // The mark takes three bytes in UTF-8, and the byte-based JSON parser rejects it, so it is
        // sliced off without copying the rest.
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ReadOptions); }
        catch (JsonException ex) { throw new AdsConfigException($"it is not valid JSON ({OneLine(ex.Message)})"); }
        // Elements are readable only until the document is disposed, so Read must finish here and
        // the settings keep just strings, numbers and flags taken from it.
        using (doc)
        {
            // The filter leaves out AdsConfigException, so the precise messages thrown by the
            // readers pass through unwrapped.
            try { return Read(doc.RootElement); }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException)
            {
                // GetString on an escaped lone surrogate ("\ud800"), GetDouble on a number beyond a double's range.
                throw new AdsConfigException($"a value in it cannot be used ({OneLine(ex.Message)}); strings must be valid text " +
                                             "(no lone surrogate such as \\ud800) and numbers within range");
            }
        }
    }

    /// <summary>
    /// Collapses each run of whitespace, line breaks included, to one space and drops the final
    /// full stop, because the text goes inside parentheses in a longer sentence.
    /// </summary>
    private static string OneLine(string message) =>
        string.Join(' ', message.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)).TrimEnd('.');

    /// <summary>The object's properties in order, refusing a key given twice (the later one would silently win).</summary>
    private static List<JsonProperty> Properties(JsonElement e, string where)
    {
        // The caller must have checked that the element is an object, since enumerating another
        // kind throws. The whole list is checked before it is returned, so a repeated key is
        // refused before the caller acts on any property of that object.
        var list = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw new AdsConfigException($"the key \"{p.Name}\" is given twice{where}");
            list.Add(p);
        }
        return list;
    }

    private static AdsNetworkSettings Read(JsonElement root)
    {
        // An empty object is accepted and gives the default settings.
        if (root.ValueKind != JsonValueKind.Object) throw new AdsConfigException("the top level must be a JSON object");
        var settings = new AdsNetworkSettings();
        foreach (var p in Properties(root, ""))
        {
            switch (p.Name)
            {
                case "fill":
                    // The kind is tested first because GetString throws on a number or an object;
                    // the short circuit keeps such values on the path to this message.
                    if (p.Value.ValueKind != JsonValueKind.String || !TryParseFill(p.Value.GetString()!, out var mode))
                        throw new AdsConfigException($"\"fill\" must be one of \"all\", \"high\", \"medium\", \"low\", \"none\", \"default\" (found {p.Value.GetRawText()})");
                    settings.Fill = mode;
                    break;
                case "adapters":
                    ReadAdapters(p.Value, settings);
                    break;
                case "units":
                    ReadUnits(p.Value, settings);
                    break;
                default:
                    throw Unknown(p.Name, "", TopKeys);
            }
        }
        return settings;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the call sites say "throw" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static AdsConfigException Unknown(string name, string where, string[] known) =>
        new($"unknown key \"{name}\"{where} (known: {string.Join(", ", known)})");

    private static void ReadAdapters(JsonElement e, AdsNetworkSettings s)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new AdsConfigException("\"adapters\" must be an object of adapter names");
        foreach (var p in Properties(e, " in adapters"))
        {
            // Each adapter can be named in two ways, by marker or by adapter class. One that the
            // config leaves out keeps its initial state, ready.
            bool primary;
            if (p.Name is AdapterMarkers.Primary or SimulatedAdsNetwork.PrimaryAdapterClass) primary = true;
            else if (p.Name is AdapterMarkers.SecondNetwork or SimulatedAdsNetwork.SecondAdapterClass) primary = false;
            else throw new AdsConfigException($"unknown adapter \"{p.Name}\" (known: {AdapterMarkers.Primary}, {AdapterMarkers.SecondNetwork})");
            bool ready;
            string? description = null;
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) ready = p.Value.GetBoolean();
            else if (p.Value.ValueKind == JsonValueKind.Object)
            {
                // Stays null when "ready" is absent, and an object that gives only a description
                // then counts as ready.
                bool? r = null;
                foreach (var q in Properties(p.Value, $" in adapters.{p.Name}"))
                {
                    switch (q.Name)
                    {
                        // The guarded case must stand before the plain one of the same name, which
                        // then catches just the values of the wrong kind.
                        case "ready" when q.Value.ValueKind is JsonValueKind.True or JsonValueKind.False: r = q.Value.GetBoolean(); break;
                        case "ready": throw new AdsConfigException($"adapters.{p.Name}.ready must be true or false (found {q.Value.GetRawText()})");
                        case "description" when q.Value.ValueKind == JsonValueKind.String: description = q.Value.GetString(); break;
                        case "description": throw new AdsConfigException($"adapters.{p.Name}.description must be a string");
                        default: throw Unknown(q.Name, $" in adapters.{p.Name}", AdapterKeys);
                    }
                }
                ready = r ?? true;
            }
            else throw new AdsConfigException($"adapters.{p.Name} must be true, false or an object with \"ready\" and \"description\"");
            // Chosen after readiness is settled, so a bare false gets the not-ready text. A
            // description from the config is kept even if it is empty, since only null is
            // replaced.
            description ??= ready ? SimulatedAdsNetwork.ReadyDescription : SimulatedAdsNetwork.NotReadyDescription;
            if (primary) { s.PrimaryAdapterReady = ready; s.PrimaryAdapterDescription = description; }
            else { s.SecondAdapterReady = ready; s.SecondAdapterDescription = description; }
        }
    }

    private static void ReadUnits(JsonElement e, AdsNetworkSettings s)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new AdsConfigException("\"units\" must be an object whose keys are ad-unit ids");
        foreach (var p in Properties(e, " in units"))
        {
            var id = p.Name;
            if (!AdUnitIds.IsWellFormed(id))
                throw new AdsConfigException($"\"{id}\" is not an ad-unit id (the form is dune-app-<16 digits>/<10 digits>)");
            // Stricter than the form check: a well-formed id ending in 7 is refused too, so each
            // rule read from a config belongs to a known floor.
            if (TierOf(id) == PriceTier.Unknown)
                throw new AdsConfigException($"\"{id}\" ends in {id[^1]}, not a price floor (the last digit is 1 High, 2 Medium or 3 Low)");
            if (p.Value.ValueKind != JsonValueKind.Object) throw new AdsConfigException($"units.\"{id}\" must be an object");
            // Null means the key was not given, which differs from a given 0: a fill of 0 is a
            // rule, a null fill leaves the choice to the mode.
            double? fill = null, latency = null;
            int? code = null;
            string? message = null;
            foreach (var q in Properties(p.Value, $" in units.\"{id}\""))
            {
                var v = q.Value;
                switch (q.Name)
                {
                    case "fill":
                        // Both notations end up as a chance: true becomes 1, false 0, and 0.25
                        // stays 0.25. The bounds are inclusive.
                        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) fill = v.GetBoolean() ? 1 : 0;
                        else if (v.ValueKind == JsonValueKind.Number && v.GetDouble() is >= 0 and <= 1) fill = v.GetDouble();
                        else throw new AdsConfigException($"units.\"{id}\".fill must be true, false or a chance from 0 to 1 (found {v.GetRawText()})");
                        break;
                    case "latency":
                        if (v.ValueKind == JsonValueKind.Number && v.GetDouble() is >= 0 and <= 600) latency = v.GetDouble();
                        else throw new AdsConfigException($"units.\"{id}\".latency must be seconds from 0 to 600 (found {v.GetRawText()})");
                        break;
                    case "errorCode":
                        // TryGetInt32 returns false for 2.5 or a number too large for an int, but
                        // throws on a non-number, hence the kind check before it.
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var c) && c >= 0) code = c;
                        else throw new AdsConfigException($"units.\"{id}\".errorCode must be a whole number of 0 or more (found {v.GetRawText()})");
                        break;
                    case "errorMessage":
                        if (v.ValueKind == JsonValueKind.String) message = v.GetString();
                        else throw new AdsConfigException($"units.\"{id}\".errorMessage must be a string (found {v.GetRawText()})");
                        break;
                    default:
                        throw Unknown(q.Name, $" in units.\"{id}\"", UnitKeys);
                }
            }
            // A unit given as an empty object still gets an entry, with all its values null.
            s.Units[id] = new AdUnitRule(fill, latency, code, message);
        }
    }

    /// <summary>The message of a failure code when the config gives none.</summary>
    public static string DefaultMessage(int code) => code switch
    {
        LoadAdError.InternalError => "Internal error.",
        LoadAdError.InvalidRequest => "Invalid request.",
        LoadAdError.NetworkError => "Network error.",
        LoadAdError.NoFill => "No fill.",
        _ => "Error " + code.ToString(CultureInfo.InvariantCulture) + ".",
    };
}
