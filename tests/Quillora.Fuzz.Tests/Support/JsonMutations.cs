using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Quillora.Fuzz.Tests.Support;

/// <summary>
/// Near-valid JSON made from valid files by edits of the tree: a value replaced by one of another
/// kind (or by raw text a tree cannot hold: lone surrogate escapes, numbers past any type, deep
/// nesting), a property or item removed, added, doubled, wrapped or renamed.
/// </summary>
internal static class JsonMutations
{
    private static readonly JsonSerializerOptions Output = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Raw JSON values of every kind, with the ones that break readers.</summary>
    public static readonly string[] CommonValues =
    [
        "null", "true", "false", "0", "-1", "1", "2.5", "-0", "1e400", "-1e400", "1e-400", "3.4e38", "3.5e38", "2147483647", "2147483648",
        "-2147483649", "9223372036854775808", "123456789012345678901234567890", "0.1e1",
        "\"\"", "\" \"", "\"x\"", "\"\\ud800\"", "\"\\udc00\"", "\"a\\ud800b\"", "\"\\u0000\"", "\"a\\u0000b\"", "\"\\uffff\"", "\"😀\"", "\"İı\"",
        "\"" + new string('w', 5000) + "\"",
        "[]", "[1]", "[1, 2]", "[1, 2, 3]", "[1, 2, 3, 4]", "[\"a\"]", "[null]", "[1e400, 0]", "[[1, 2]]",
        "{}", "{ \"x\": 1 }",
        new string('[', 255) + new string(']', 255), new string('[', 300) + new string(']', 300),
    ];

    private readonly record struct Edit(int Kind, double Node, int Value, int Key);

    /// <summary>One of <paramref name="seeds"/> with one to four tree edits, drawing keys and values from the lists given.</summary>
    public static Gen<byte[]> Of(IReadOnlyList<string> seeds, IReadOnlyList<string> keys, IReadOnlyList<string> values)
    {
        var edit = Gen.Select(Gen.Int[0, 5], Gen.Double.Unit, Gen.Int[0, values.Count - 1], Gen.Int[0, keys.Count - 1],
            (kind, node, value, key) => new Edit(kind, node, value, key));
        return Gen.Select(Gen.Int[0, seeds.Count - 1], edit.Array[1, 4], (s, edits) => Apply(seeds[s], edits, keys, values));
    }

    private static byte[] Apply(string seed, Edit[] edits, IReadOnlyList<string> keys, IReadOnlyList<string> values)
    {
        var root = JsonNode.Parse(seed)!;
        // Values and keys go in as placeholders and come out as raw text, so text no tree holds gets in.
        var raw = new List<string>();
        JsonNode Raw(string text)
        {
            raw.Add(text);
            return JsonValue.Create($"@@{raw.Count - 1}@@");
        }
        string RawKey(string key)
        {
            raw.Add(key.StartsWith('"') ? key : JsonSerializer.Serialize(key, Output));
            return $"@@{raw.Count - 1}@@";
        }

        foreach (var e in edits)
        {
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            if (nodes.Count == 0) break;
            var node = nodes[Math.Min((int)(e.Node * nodes.Count), nodes.Count - 1)];
            switch (e.Kind)
            {
                case 0:
                    node.ReplaceWith<JsonNode>(Raw(values[e.Value]));
                    break;
                case 1:
                    if (node.Parent is JsonObject o) o.Remove(node.GetPropertyName());
                    else if (node.Parent is JsonArray a) a.RemoveAt(node.GetElementIndex());
                    break;
                case 2:
                    var target = node as JsonObject ?? node.Parent as JsonObject;
                    target?.Add(RawKey(keys[e.Key]), Raw(values[e.Value]));
                    break;
                case 3:
                    if (node.Parent is JsonArray list) list.Insert(node.GetElementIndex(), node.DeepClone());
                    else if (node.Parent is JsonObject owner) owner.Add(RawKey(node.GetPropertyName()), node.DeepClone());
                    break;
                case 4:
                    node.ReplaceWith<JsonNode>(e.Value % 2 == 0 ? new JsonArray(node.DeepClone()) : new JsonObject { [RawKey(keys[e.Key])] = node.DeepClone() });
                    break;
                default:
                    if (node.Parent is JsonObject parent)
                    {
                        var name = node.GetPropertyName();
                        var moved = node.DeepClone();
                        parent.Remove(name);
                        parent.Add(RawKey(keys[e.Key]), moved);
                    }
                    break;
            }
        }

        var text = new StringBuilder(root.ToJsonString(Output));
        for (var i = raw.Count - 1; i >= 0; i--) text.Replace($"\"@@{i}@@\"", raw[i]);
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>Every node below the root, depth first.</summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o)
                    if (v != null) { into.Add(v); Collect(v, into); }
                break;
            case JsonArray a:
                foreach (var v in a)
                    if (v != null) { into.Add(v); Collect(v, into); }
                break;
        }
    }
}
