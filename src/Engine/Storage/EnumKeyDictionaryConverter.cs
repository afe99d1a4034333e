using System.Collections;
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
        // The dictionary is made as the serializer would make it without this converter: from the
        // compiled metadata of a stored type where there is some, which a native build needs (it
        // cannot find the constructor by reflection).
        var plain = new JsonSerializerOptions(options);
        plain.Converters.Remove(this);
        Func<object> create = plain.GetTypeInfo(t).CreateObject ?? (() => Activator.CreateInstance(t));
        return (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(t), args[0], args[1], create)!;
    }

    /// <summary>Made for the dictionary's type, its keys and values handled as objects: a natively
    /// compiled build has code for it over any dictionary (a class), where a converter made for each
    /// enumeration key (a value type) would need compiling for each one in advance.</summary>
    sealed class Converter<TDictionary> : JsonConverter<TDictionary> where TDictionary : class
    {
        readonly Type m_Key;
        readonly Type m_Value;
        readonly Func<object> m_Create;

        public Converter(Type key, Type value, Func<object> create)
        {
            m_Key = key;
            m_Value = value;
            m_Create = create;
        }

        public override TDictionary Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected an object for an enumeration-keyed dictionary.");
            var result = (IDictionary)m_Create();
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return (TDictionary)result;
                string name = reader.GetString();
                object key;
                if (long.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
                    key = Enum.ToObject(m_Key, n);
                else if (!Enum.TryParse(m_Key, name, out key))
                    throw new JsonException($"'{name}' is not a {m_Key.Name}.");
                reader.Read();
                result[key] = JsonSerializer.Deserialize(ref reader, m_Value, options);
            }
            throw new JsonException("Unterminated dictionary.");
        }

        public override void Write(Utf8JsonWriter writer, TDictionary value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            foreach (DictionaryEntry kv in (IDictionary)value)
            {
                writer.WritePropertyName(Convert.ToInt64(kv.Key, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                JsonSerializer.Serialize(writer, kv.Value, m_Value, options);
            }
            writer.WriteEndObject();
        }
    }
}
