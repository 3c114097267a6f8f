using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Offroad.Bench;

[JsonSerializable(typeof(SessionStart))]
[JsonSerializable(typeof(SessionEnd))]
[JsonSerializable(typeof(LevelOutcome))]
internal sealed partial class SessionJson : JsonSerializerContext;
