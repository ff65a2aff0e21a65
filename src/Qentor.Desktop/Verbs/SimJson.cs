using System.Text.Json.Serialization;

namespace Qentor.Desktop.Verbs;

// Generated at build time (a trimmed build has no reflection-based JSON): the worker protocol's texts.
[JsonSerializable(typeof(string))]
internal sealed partial class SimJson : JsonSerializerContext
{
}
