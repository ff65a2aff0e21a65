using System.Text.Json.Serialization;

namespace Qentor.Engine;

// Generated at build time: a trimmed build has no reflection-based JSON.
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayJson : JsonSerializerContext
{
}
