using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Progression;

/// <summary>
/// Fits the finish popup to the race: one row per car that races, the panel as tall as its rows, so a
/// race of three shows no empty fourth and fifth row.
/// </summary>
[ExecutionOrder(1)]
public sealed class RaceFinishLayout : Component
{
    public GameObject[] rows = [];
    public UiRect? panel;

    /// <summary>The panel's height without rows, and what each row adds.</summary>
    public float base_height;
    public float row_height;

    protected override void OnStart()
    {
        var count = Race.instance is { CarCount: > 0 } race ? race.CarCount : rows.Length;
        for (var k = 0; k < rows.Length; k++)
        {
            rows[k]?.SetActive(k < count);
        }

        if (panel is not null)
        {
            panel.Size = new Vector2(panel.Size.X, base_height + (Math.Min(count, rows.Length) * row_height));
        }
    }
}
