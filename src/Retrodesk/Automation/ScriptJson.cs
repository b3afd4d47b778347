using System.Text.Json.Serialization;

namespace Retrodesk.Host.Automation;

/// <summary>The script reader's JSON, written at compile time: quoted texts with their escapes.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class ScriptJson : JsonSerializerContext;
