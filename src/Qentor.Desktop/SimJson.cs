using System.Text.Json.Serialization;

namespace Qentor.Desktop;

// Generated at build time (a trimmed build has no reflection-based JSON): the worker protocol's texts.
[JsonSerializable(typeof(string))]
internal sealed partial class SimJson : JsonSerializerContext
{
}
