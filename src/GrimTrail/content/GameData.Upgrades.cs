/*
 * Checks the upgrade kinds and their price lists and builds an UpgradeTable from them. The
 * position of an entry in the list is its UpgradeKind value, so the names are compared in order
 * and serve as a cross-check. The table is built only if no problem was added during the check;
 * otherwise the result is null.
 */
using System.Globalization;

namespace GrimTrail.Content;

// The checks of upgrades.json.
public sealed partial class GameData
{
    private static UpgradeTable? CheckUpgrades(UpgradesFile file, Checker check)
    {
        if (file.Kinds is not { } list)
        {
            check.Fail("kinds", "is missing");
            return null;
        }

        // The loop below indexes arrays of KindCount by list position, so a wrong count ends the
        // check here.
        if (list.Count != UpgradeTable.KindCount)
        {
            check.Fail("kinds", $"needs {UpgradeTable.KindCount} kinds ({KindNames()}), found {list.Count}");
            return null;
        }

        // The count covers problems recorded before this check too, so success means no growth,
        // not zero.
        var before = check.Count;
        var prices = new int[UpgradeTable.KindCount][];
        var levels = new int[UpgradeTable.KindCount];
        for (var kind = 0; kind < list.Count; kind++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"kinds[{kind}]");
            if (list[kind] is not { } entry)
            {
                check.Fail(at, "is null");
                continue;
            }

            var expected = KindName((UpgradeKind)kind);
            var name = check.Text(entry.Kind, at + ".kind");
            if (name.Length > 0 && name != expected)
            {
                check.Fail(at + ".kind", $"must be \"{expected}\" (the kinds go in the order {KindNames()}), was \"{name}\"");
            }

            var steps = check.Integer(entry.Levels, at + ".levels");
            if (entry.Levels is not null && steps <= 0)
            {
                check.Fail(at + ".levels", $"must be above 0, was {steps}");
            }

            if (entry.Price is not { } listed)
            {
                check.Fail(at + ".price", "is missing");
                continue;
            }

            // Extra prices beyond the number of levels are accepted and kept.
            if (steps > 0 && listed.Count < steps)
            {
                check.Fail(at + ".price", $"needs a price for each of the {steps} levels, found {listed.Count}");
            }

            for (var step = 0; step < listed.Count; step++)
            {
                var stepField = string.Create(CultureInfo.InvariantCulture, $"{at}.price[{step}]");
                if (listed[step] <= 0)
                {
                    check.Fail(stepField, $"must be above 0, was {listed[step]}");
                }
                else if (step > 0 && listed[step] <= listed[step - 1])
                {
                    check.Fail(stepField, $"must cost more than the step before ({listed[step - 1]}), was {listed[step]}");
                }
                else if ((long)listed[step] * UpgradeTable.CarCount * UpgradeTable.CarCount > int.MaxValue)
                {
                    check.Fail(stepField, $"is {listed[step]}: the last car would pay more than the money counter holds");
                }
            }

            prices[kind] = [.. listed];
            levels[kind] = steps;
        }

        return check.Count == before ? new UpgradeTable(prices, levels) : null;
    }

    /// <summary>
    /// The name in the file is the enum member's name in lower case, so renaming a member changes
    /// what the file must say.
    /// </summary>
    private static string KindName(UpgradeKind kind) => kind.ToString().ToLowerInvariant();

    private static string KindNames()
    {
        var names = new string[UpgradeTable.KindCount];
        for (var kind = 0; kind < names.Length; kind++)
        {
            names[kind] = KindName((UpgradeKind)kind);
        }

        return string.Join(", ", names);
    }
}
