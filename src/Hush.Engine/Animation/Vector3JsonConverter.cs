/*
 * Converts vectors between JSON and Vector3 for System.Text.Json, accepting two spellings but
 * writing only the array, so a vector read as an object is saved back as an array. Read picks the
 * form from the token it starts on and returns with the reader on the matching closing token, as
 * the serializer requires.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hush.Engine;

/// <summary>Reads a vector written [x, y, z] or {"x": …, "y": …, "z": …}; writes [x, y, z].</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            Span<float> v = stackalloc float[3];
            var i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Tested before the store, so a fourth element, met with i at 3, gives a
                // JsonException instead of overrunning the span.
                if (i >= 3)
                {
                    throw new JsonException("a vector has three numbers");
                }

                v[i++] = reader.GetSingle();
            }

            return i == 3 ? new Vector3(v[0], v[1], v[2]) : throw new JsonException("a vector has three numbers");
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("a vector is [x, y, z] or {\"x\", \"y\", \"z\"}");
        }

        // Fields may come in any order; an absent one stays 0, so {"y": 2} reads as (0, 2, 0), and
        // a repeated one keeps its last value.
        var result = Vector3.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            // Steps from the property name to its value.
            reader.Read();
            var value = reader.GetSingle();
            switch (name?.ToLowerInvariant())
            {
                case "x":
                    result.X = value;
                    break;
                case "y":
                    result.Y = value;
                    break;
                case "z":
                    result.Z = value;
                    break;
                default:
                    throw new JsonException($"unknown vector field {name}");
            }
        }

        return result;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
