using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brinehold.Core;

public static partial class SecureLocalStore
{
    /// <summary>The whole content of every encrypted file.</summary>
    public sealed class Envelope
    {
        public const int FormatVersion = 2;

        public int Version = FormatVersion;
        public string Iv = "";
        public string CipherText = "";
        public string Mac = "";

        // Only Base64 text goes in here; the relaxed encoder keeps '+' as it is instead of "\u002B".
        private static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        public string ToJson() => Compose(CipherText.Length + Iv.Length + Mac.Length + 64, Version, writer =>
        {
            writer.WriteString("Iv", Iv);
            writer.WriteString("CipherText", CipherText);
            writer.WriteString("Mac", Mac);
        });

        /// <summary>The envelope JSON of raw parts, Base64-encoding them straight into the text.</summary>
        internal static string Write(int version, byte[] iv, byte[] cipher, byte[] mac) =>
            Compose((cipher.Length + iv.Length + mac.Length) * 4 / 3 + 80, version, writer =>
            {
                writer.WriteBase64String("Iv", iv);
                writer.WriteBase64String("CipherText", cipher);
                writer.WriteBase64String("Mac", mac);
            });

        /// <summary>The envelope object: its version, then the parts <paramref name="writeParts"/> writes.</summary>
        private static string Compose(int capacity, int version, Action<Utf8JsonWriter> writeParts)
        {
            var buffer = new ArrayBufferWriter<byte>(capacity);
            using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
            {
                writer.WriteStartObject();
                writer.WriteNumber("Version", version);
                writeParts(writer);
                writer.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        /// <summary>
        /// False for text that is not a JSON object; a missing or non-numeric version keeps the current
        /// one, and missing, non-text or undecodable parts read as "". Never throws: whatever the JSON
        /// reader objects to is an unreadable file.
        /// </summary>
        public static bool TryParse(string raw, out Envelope envelope)
        {
            envelope = new Envelope();
            try
            {
                using var doc = JsonDocument.Parse(raw, new JsonDocumentOptions { MaxDepth = 8 });
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return false;
                if (root.TryGetProperty("Version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int version))
                    envelope.Version = version;
                envelope.Iv = TextOf(root, "Iv");
                envelope.CipherText = TextOf(root, "CipherText");
                envelope.Mac = TextOf(root, "Mac");
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                envelope = new Envelope();
                return false;
            }
        }

        private static string TextOf(JsonElement root, string key) =>
            root.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
    }
}
