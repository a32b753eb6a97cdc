/*
 * Checks that map.json has a description for each story level and that each fits the map's limits
 * on lines and line length. CheckMap returns the texts in file order, so an index into the array
 * is an index into the file's list.
 */
using System.Globalization;

namespace GrimTrail.Content;

// The checks of map.json.
public sealed partial class GameData
{
    private static string[] CheckMap(MapFile file, Checker check)
    {
        if (file.Levels is not { } list)
        {
            check.Fail("levels", "is missing");
            return [];
        }

        if (list.Count != UpgradeTable.CarCount)
        {
            check.Fail("levels", $"needs a text for each of the {UpgradeTable.CarCount} story levels, found {list.Count}");
        }

        var texts = new string[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"levels[{i}]");
            if (list[i] is not { } level)
            {
                check.Fail(at, "is null");
                // Leaves a null in the array to keep later texts at their own index. The problem
                // just added is the sign that the array must not be used.
                continue;
            }

            var text = check.Text(level.Description, at + ".description");
            // An empty text splits into one empty line, so it passes both limits and only the
            // problem from Text remains.
            var lines = text.Split('\n');
            if (lines.Length > MapTextLines)
            {
                check.Fail(at + ".description", $"has {lines.Length} lines; the map shows at most {MapTextLines}");
            }

            for (var line = 0; line < lines.Length; line++)
            {
                if (lines[line].Length > MapTextLineLength)
                {
                    check.Fail(at + ".description", $"line {line + 1} is {lines[line].Length} characters long; at most {MapTextLineLength} fit the map");
                }
            }

            texts[i] = text;
        }

        return texts;
    }
}
