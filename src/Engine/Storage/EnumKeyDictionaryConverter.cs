using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PaintArena.Engine;

/// <summary>Writes dictionaries keyed by an enumeration with the keys' numeric values, so renaming a
/// member never orphans stored data. Reads numbers and, for older files, member names.</summary>
internal sealed class EnumKeyDictionaryConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type t)
    {
        if (!t.IsGenericType) return false;
        var def = t.GetGenericTypeDefinition();
        return (def == typeof(Dictionary<,>)) && t.GetGenericArguments()[0].IsEnum;
    }

    public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options)
    {
        var args = t.GetGenericArguments();
        return (JsonConverter)Activator.CreateInstance(typeof(Converter<,>).MakeGenericType(args[0], args[1]))!;
    }

    sealed class Converter<TKey, TValue> : JsonConverter<Dictionary<TKey, TValue>> where TKey : struct, Enum
    {
        public override Dictionary<TKey, TValue> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected an object for an enumeration-keyed dictionary.");
            var result = new Dictionary<TKey, TValue>();
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return result;
                string name = reader.GetString();
                TKey key;
                if (long.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
                    key = (TKey)Enum.ToObject(typeof(TKey), n);
                else if (!Enum.TryParse(name, out key))
                    throw new JsonException($"'{name}' is not a {typeof(TKey).Name}.");
                reader.Read();
                result[key] = JsonSerializer.Deserialize<TValue>(ref reader, options);
            }
            throw new JsonException("Unterminated dictionary.");
        }

        public override void Write(Utf8JsonWriter writer, Dictionary<TKey, TValue> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            foreach (var kv in value)
            {
                writer.WritePropertyName(Convert.ToInt64(kv.Key, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                JsonSerializer.Serialize(writer, kv.Value, options);
            }
            writer.WriteEndObject();
        }
    }
}
