/*
 * Holds what the checks of the single files have in common. A Checker is bound to one file name
 * and a problem list, and its readers turn nullable values from the file into plain ones. On a bad
 * value they add a problem and return a value all the same, so callers can go on and find further
 * problems. Success is therefore judged by comparing Count before and after, never by the returned
 * value.
 */
using System.Globalization;
using System.Numerics;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Content;

// The helpers every file's checks share: the problem collector and number formatting.
public sealed partial class GameData
{
    /// <summary>
    /// Keeps at most three decimals and drops trailing zeros, so 2 prints as 2 and 1.50 as 1.5,
    /// with a point in every culture.
    /// </summary>
    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Collects the problems of one file, field by field.</summary>
    private sealed class Checker(string file, List<GameDataProblem> problems)
    {
        /// <summary>
        /// Counts the whole list handed to the constructor, not one field or entry. Callers
        /// remember it and compare later instead of testing for 0.
        /// </summary>
        public int Count => problems.Count;

        public void Fail(string field, string problem) => problems.Add(new GameDataProblem(file, field, problem));

        public string Text(string? value, string field)
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                Fail(field, value is null ? "is missing" : "is empty");
                return string.Empty;
            }

            return value;
        }

        /// <summary>
        /// Missing and non-finite values come back as 0. A value outside its bounds is reported but
        /// returned unchanged, so later messages can quote it.
        /// </summary>
        public float Number(float? value, string field)
        {
            if (value is not { } number)
            {
                Fail(field, "is missing");
                return 0;
            }

            // NaN makes every ordered comparison false, so it would slip through range tests
            // written as below or above a limit.
            if (!float.IsFinite(number))
            {
                Fail(field, "must be a finite number");
                return 0;
            }

            if (GameDataBounds.Find(field) is { } bounds && !bounds.Holds(number))
            {
                Fail(field, $"must be within {F(bounds.Min)}..{F(bounds.Max)}, was {F(number)}");
            }

            return number;
        }

        public int Integer(int? value, string field)
        {
            if (value is not { } number)
            {
                Fail(field, "is missing");
                return 0;
            }

            if (GameDataBounds.Find(field) is { } bounds && !bounds.Holds(number))
            {
                Fail(field, $"must be within {F(bounds.Min)}..{F(bounds.Max)}, was {number.ToString(CultureInfo.InvariantCulture)}");
            }

            return number;
        }

        public float Positive(float? value, string field)
        {
            // Tested here as well as in Number, because Number would return 0 for a missing value
            // and the test below would then report it a second time.
            if (value is null)
            {
                Fail(field, "is missing");
                return 0;
            }

            var number = Number(value, field);
            if (number <= 0)
            {
                Fail(field, $"must be above 0, was {F(number)}");
            }

            return number;
        }

        /// <summary>
        /// A missing vector gives one problem for the whole field. A missing component is reported
        /// under its own path, ending in .x or .y.
        /// </summary>
        public Vector2 Vector(VectorFile? value, string field, bool positive)
        {
            if (value is null)
            {
                Fail(field, "is missing");
                return Vector2.Zero;
            }

            return positive
                ? new Vector2(Positive(value.X, field + ".x"), Positive(value.Y, field + ".y"))
                : new Vector2(Number(value.X, field + ".x"), Number(value.Y, field + ".y"));
        }

        public Color Colour(string? value, string field)
        {
            var text = Text(value, field);
            if (text.Length == 0)
            {
                return Color.White;
            }

            // The leading # is demanded separately, so a text without it is refused whatever the
            // parser would make of it.
            if (!text.StartsWith('#') || !Color.TryParse(text, out var color))
            {
                Fail(field, $"\"{text}\" is not a colour like \"#c4532b\"");
                return Color.White;
            }

            return color;
        }
    }
}
