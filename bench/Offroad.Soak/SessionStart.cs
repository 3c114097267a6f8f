/*
 * Carries the first JSON line of a session, with memory read before the session is built.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Offroad.Soak;

public sealed record SessionStart([property: JsonPropertyName("start")] bool Start, [property: JsonPropertyName("residentMb")] double ResidentMb);
