/*
 * Builds a sprite that covers a whole texture from the JSON text beside it, and reports malformed
 * JSON as InvalidDataException prefixed with the sidecar's name.
 */
using System.IO;
using System.Numerics;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>A sprite's settings beside its PNG: {"border": [left, bottom, right, top]} in pixels.</summary>
internal static class SpriteSidecar
{
    internal static Sprite Apply(Texture texture, string sidecarName, string json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            // Stays all zero when the root is not an object or has no "border", so such a sidecar
            // still gives a sprite.
            Vector4 border = default;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("border", out JsonElement array))
            {
                if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != 4)
                {
                    throw new InvalidDataException($"{sidecarName}: \"border\" must be an array of four numbers (left, bottom, right, top)");
                }

                // Array order becomes X, Y, Z, W: [1, 2, 3, 4] gives left 1, bottom 2, right 3,
                // top 4.
                border = new Vector4(array[0].GetSingle(), array[1].GetSingle(), array[2].GetSingle(), array[3].GetSingle());
            }

            return new Sprite(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), border);
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{sidecarName}: {exception.Message}", exception);
        }
        catch (System.FormatException exception)
        {
            throw new InvalidDataException($"{sidecarName}: {exception.Message}", exception);
        }
    }
}
