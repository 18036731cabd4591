using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shoal.Game.Core;

/// <summary>The services record as JSON text: members as keys in declared order.</summary>
public static class GameDataJson
{
    public static string ToJson(GameData g)
    {
        var o = new JsonObject
        {
            ["isRated"] = g.isRated,
            ["miniMoregames"] = g.miniMoregames == null ? null : new JsonArray(g.miniMoregames.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray()),
            ["miniMoregamesVersion"] = g.miniMoregamesVersion,
        };
        return o.ToJsonString();
    }

    /// <summary>Reads the record; a missing key keeps its default, an unknown key is ignored. Null when not a JSON object.</summary>
    // Offered with the design's names; nothing calls it.
    public static GameData? FromJson(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) return null;
            var g = new GameData();
            if (o["isRated"] is JsonValue r && r.TryGetValue(out bool rated)) g.isRated = rated;
            if (o["miniMoregamesVersion"] is JsonValue v && v.TryGetValue(out int ver)) g.miniMoregamesVersion = ver;
            if (o["miniMoregames"] is JsonArray a)
                g.miniMoregames = a.Select(n => n is JsonValue s && s.TryGetValue(out string? str) ? str : null).Where(s => s != null).Select(s => s!).ToList();
            return g;
        }
        catch (JsonException) { return null; }
    }
}
