/*
 * Holds the file names of one sound and converts them from and to JSON, where they may be a bare
 * string or an array of strings. Code using the record sees an array in both cases.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Game.App;

/// <summary>The files of one entry of the sound index: one file name, or a list of them.</summary>
[JsonConverter(typeof(Converter))]
public sealed record ClipFiles(string[] Files)
{
    public sealed class Converter : JsonConverter<ClipFiles>
    {
        public override ClipFiles Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return new ClipFiles(new[] { reader.GetString()! });
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a sound is a file name or a list of them");
            var files = new List<string>();
            // Stops on the closing bracket, where a converter must leave the reader. An empty list
            // gives no files; a null, number or nested list throws.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                files.Add(reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException("a sound file name must be text"));
            return new ClipFiles(files.ToArray());
        }

        public override void Write(Utf8JsonWriter writer, ClipFiles value, JsonSerializerOptions options)
        {
            // A single name goes out as a bare string, even if it was read from a one-item list;
            // both forms read back alike.
            if (value.Files.Length == 1)
            {
                writer.WriteStringValue(value.Files[0]);
                return;
            }
            writer.WriteStartArray();
            foreach (var f in value.Files) writer.WriteStringValue(f);
            writer.WriteEndArray();
        }
    }
}
