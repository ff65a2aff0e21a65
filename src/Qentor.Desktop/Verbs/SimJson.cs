using System.Text.Json.Serialization;

namespace Qentor.Desktop.Verbs;

// Generated at build time (a trimmed build has no reflection-based JSON): a sim result line and its
// values, which the line holds as objects, and the worker protocol's texts.
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(List<Dictionary<string, object>>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
internal sealed partial class SimJson : JsonSerializerContext
{
}
