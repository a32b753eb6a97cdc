using System.Text.Json.Serialization;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Desktop;

/// <summary>
/// A script's <c>dump FILE</c>: what the window shows now as one JSON object, the window's size, the
/// screen and its elements in drawing order, rectangles as window pixels <c>[x, y, width, height]</c>.
/// </summary>
internal sealed record UiDumpFile(
    [property: JsonPropertyName("window")] int[] Window,
    [property: JsonPropertyName("screen")] string? Screen,
    [property: JsonPropertyName("elements")] IReadOnlyList<UiDumpElement> Elements)
{
    public static UiDumpFile From(UiSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var elements = new List<UiDumpElement>(snapshot.Elements.Count);
        foreach (var element in snapshot.Elements)
        {
            elements.Add(new UiDumpElement(element.Name, element.KindName, element.Text, Numbers(element.Rect), element.TextRect is { } text ? Numbers(text) : null, element.FontPixels, element.Pressable));
        }

        return new UiDumpFile([snapshot.WindowWidth, snapshot.WindowHeight], snapshot.Screen, elements);
    }

    /// <summary>Writes the dump through a temporary file renamed over <paramref name="path"/>.</summary>
    public void WriteTo(string path) => JsonFileWriter.WriteAtomically(path, this, UiDumpJsonContext.Default.UiDumpFile);

    /// <summary>A rectangle to a tenth of a pixel.</summary>
    private static float[] Numbers(Rect rect) => [Round(rect.X), Round(rect.Y), Round(rect.Width), Round(rect.Height)];

    private static float Round(float value) => MathF.Round(value * 10) / 10;
}

internal sealed record UiDumpElement(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("text")] string? Text,
    [property: JsonPropertyName("rect")] float[] Rect,
    [property: JsonPropertyName("textRect")] float[]? TextRect,
    [property: JsonPropertyName("fontPx")] float? FontPx,
    [property: JsonPropertyName("pressable")] bool Pressable);

[JsonSourceGenerationOptions(WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(UiDumpFile))]
internal sealed partial class UiDumpJsonContext : JsonSerializerContext;
