using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Offroad.Soak;

[JsonSerializable(typeof(SessionStart))]
[JsonSerializable(typeof(SessionEnd))]
[JsonSerializable(typeof(LevelOutcome))]
public sealed partial class SessionJson : JsonSerializerContext;
