using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lintora.Game.Common;

/// <summary>Thin layer over the JSON reader and writer for plain records (public fields by name, vectors as x/y/z).</summary>
public static class JsonUtil
{
    const string ListWrapper = "{\"data\":{data}}";

    /// <summary>Options shared by every plain-record document of the game.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new Vector3Converter() },
    };

    /// <summary>Reads a record; "null" gives no object, a list is read through a one-member wrapper.</summary>
    public static T? FromJson<T>(string json)
    {
        if (json.Trim() == "null" && !typeof(T).IsValueType) return default;
        if (IsList(typeof(T)))
        {
            var wrapped = JsonSerializer.Deserialize<Wrapper<T>>(ListWrapper.Replace("{data}", json, StringComparison.Ordinal), Options);
            return wrapped == null ? default : wrapped.data;
        }
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>Reads a record, or gives null (and logs why) when the text is not a document of that shape.</summary>
    public static T? TryFromJson<T>(string? json, string what) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return FromJson<T>(json.TrimStart('\uFEFF'));
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            Engine.Log.Warning($"{what} is not readable: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Parses a document whose every member name and text decodes, so that reading any member of the result cannot
    /// throw; null, with why, for anything else (not JSON, nested too deep, an escape such as a lone "\ud800" that is
    /// no character). A byte-order mark at the start is not part of the document.
    /// </summary>
    public static JsonElement? TryParse(string? text, out string why)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "empty";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text.TrimStart('\uFEFF'));
            CheckTexts(doc.RootElement);
            why = "";
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            why = e is InvalidOperationException ? "holds text that is not valid Unicode: " + e.Message : "not JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>The failures of the JSON and text layers that mean "this document is not usable" (never a bug of ours).</summary>
    public static bool IsReadFailure(Exception e) =>
        e is JsonException or InvalidOperationException or FormatException or OverflowException or ArgumentException
            or NotSupportedException or InsufficientExecutionStackException;

    // Decodes every name and string once; the parser checks escapes only for form, so a lone surrogate throws here.
    // The parser's depth limit (64) bounds the recursion.
    static void CheckTexts(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    _ = p.Name;
                    CheckTexts(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CheckTexts(item);
                break;
            case JsonValueKind.String:
                _ = e.GetString();
                break;
        }
    }

    /// <summary>Writes a record; no object gives "null", a list gives the bare JSON array.</summary>
    public static string ToJson<T>(T? value)
    {
        if (value == null) return "null";
        if (IsList(value.GetType()))
        {
            string wrapped = JsonSerializer.Serialize(new Wrapper<T> { data = value }, Options);
            // Cut the "{"data":" head and the closing brace, leaving the array.
            return wrapped.Substring(8, wrapped.Length - 9);
        }
        return JsonSerializer.Serialize(value, value.GetType(), Options);
    }

    static bool IsList(Type t) =>
        t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    sealed class Wrapper<T>
    {
        public T? data;
    }

    /// <summary>Vectors as objects with members "x", "y", "z".</summary>
    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A vector must be an object with x, y and z.");
            var v = Vector3.Zero;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Unexpected token in a vector.");
                string name = reader.GetString() ?? "";
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number)
                {
                    reader.Skip();
                    continue;
                }
                // A pose far outside any figure (1e39 reads as infinity) would fly a piece off to nowhere.
                if (!reader.TryGetSingle(out float f) || !float.IsFinite(f)) throw new JsonException($"Vector member {name} is not a finite number.");
                switch (name)
                {
                    case "x": v.X = f; break;
                    case "y": v.Y = f; break;
                    case "z": v.Z = f; break;
                }
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }
}
