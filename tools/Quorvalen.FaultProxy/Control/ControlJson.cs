using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvalen.FaultProxy.Control;

/// <summary>How answers are written: plain characters, so that an error reads as it was meant in a terminal.</summary>
public static class ControlJson
{
    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.ToJsonString(Options);
    }

    /// <summary>The answer to something that could not be done.</summary>
    public static ControlReply Refusal(string error) => new(false, Write(new JsonObject { ["ok"] = false, ["error"] = error }));
}
