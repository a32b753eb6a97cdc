/*
 * Turns the entries of the achievements list into AchievementSpec values and reports what is wrong
 * with them through the Checker instead of throwing. CheckAchievements first walks the entries,
 * testing each field and adding the entry even when a test failed. It then goes through
 * GameServiceIds.Reported and looks each id up in the list it has just built, so the entries must
 * come first. IsAchievementPicture decides whether a picture name is one of the fixed ones or
 * names an existing car. The returned list can hold faulty entries, so it is only fit for use when
 * the Checker gained no problem.
 */
using System.Globalization;

namespace GrimTrail.Content;

// The checks of achievements.json.
public sealed partial class GameData
{
    private static List<AchievementSpec> CheckAchievements(AchievementsFile file, int carCount, Checker check)
    {
        var achievements = new List<AchievementSpec>();
        if (file.Achievements is not { } list)
        {
            check.Fail("achievements", "is missing");
            return achievements;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"achievements[{i}]");
            if (list[i] is not { } entry)
            {
                check.Fail(at, "is null");
                continue;
            }

            var id = check.Text(entry.Id, at + ".id");
            // An empty id has already been reported by Text, so the character test skips it. The
            // duplicate test compares with the entries added so far, which puts the problem on the
            // later of two equal ids.
            if (id.Length > 0 && !id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
            {
                check.Fail(at + ".id", $"\"{id}\" may hold only lower-case letters, digits and _");
            }
            else if (achievements.Any(a => a.Id == id))
            {
                check.Fail(at + ".id", $"\"{id}\" is listed twice");
            }

            var name = check.Text(entry.Name, at + ".name");
            if (name.Length > MaxAchievementName)
            {
                check.Fail(at + ".name", $"is {name.Length} characters long; at most {MaxAchievementName} fit");
            }

            var description = check.Text(entry.Description, at + ".description");
            if (description.Length > MaxAchievementDescription)
            {
                check.Fail(at + ".description", $"is {description.Length} characters long; at most {MaxAchievementDescription} fit");
            }

            // A missing step count means 0, a plain achievement. One step is refused because it
            // would be no different from unlocking at once.
            var steps = entry.Steps ?? 0;
            if (steps is < 0 or 1)
            {
                check.Fail(at + ".steps", $"must be 0 (a plain achievement) or at least 2, was {steps}");
            }

            var picture = check.Text(entry.Picture, at + ".picture");
            if (picture.Length > 0 && !IsAchievementPicture(picture, carCount))
            {
                check.Fail(at + ".picture", $"\"{picture}\" is none of {string.Join(", ", AchievementSpec.Pictures)} or {AchievementSpec.CarPicture}0..{AchievementSpec.CarPicture}{Math.Max(0, carCount - 1)}");
            }

            // Added even when a field failed, so that a bad name or picture does not also make the
            // lookup below report the id as having no entry.
            achievements.Add(new AchievementSpec(id, name, description, Math.Max(0, steps), picture));
        }

        // Every achievement the game reports must be defined, with the kind its report needs.
        foreach (var (id, incremental) in GrimTrail.Services.GameServiceIds.Reported)
        {
            // The kind follows from the step count: 0 is unlocked at once, anything above is
            // incremental. An entry with 5 steps whose id is reported as not incremental fails
            // here, and so does one with 0 steps that is reported in steps.
            if (achievements.FirstOrDefault(a => a.Id == id) is not { } found)
            {
                check.Fail("achievements", $"has no entry \"{id}\", which the game reports");
            }
            else if (found.Steps > 0 != incremental)
            {
                check.Fail(string.Create(CultureInfo.InvariantCulture, $"achievements[{achievements.IndexOf(found)}].steps"), incremental ? $"\"{id}\" is reported in steps: it needs at least 2" : $"\"{id}\" is reported unlocked at once: it needs none");
            }
        }

        return achievements;
    }

    private static bool IsAchievementPicture(string picture, int carCount)
    {
        if (AchievementSpec.Pictures.Contains(picture))
        {
            return true;
        }

        // The rest after the prefix must be a single digit below carCount. With 4 cars the prefix
        // followed by 3 passes, 4 is no car, and 03 parses as 3 but fails the length test.
        // NumberStyles.None refuses signs and spaces.
        return picture.StartsWith(AchievementSpec.CarPicture, StringComparison.Ordinal)
            && int.TryParse(picture.AsSpan(AchievementSpec.CarPicture.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var car)
            && car < carCount
            && picture.Length == AchievementSpec.CarPicture.Length + 1;
    }
}
