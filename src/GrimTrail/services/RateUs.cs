using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Services;

/// <summary>
/// The rate-the-game popup: five stars and a submit button that opens this game's store page. Only the
/// first tap counts; the rating itself goes nowhere, every rating leads to the same page.
/// </summary>
public sealed class RateUs : Component
{
    /// <summary>The five stars, left to right; each carries an image.</summary>
    public GameObject[] starts = [];

    /// <summary><c>colors[1]</c> is the colour of a chosen star; <c>colors[0]</c> is not used.</summary>
    public Color[] colors = [];

    /// <summary>The submit button, hidden until a star is tapped.</summary>
    public GameObject? submit;

    public bool isRate;

    /// <summary>The popup's line for a store page that could not be opened.</summary>
    public LinkNotice? notice;

    public void Rate(int _int)
    {
        if (isRate)
        {
            return;
        }

        for (var i = 0; i < starts.Length && i <= _int; i++)
        {
            if (starts[i].GetComponent<UiImage>() is { } image && colors.Length > 1)
            {
                image.Color = colors[1];
            }
        }

        submit?.SetActive(true);
        isRate = true;
    }

    /// <summary>Opens this game's store page: the popup closes once it opened, and says so when it could not.</summary>
    public void OpenMarket()
    {
        var opening = Links.OpenStorePage(Runtime, ServiceConfig.Of(Runtime).ApplicationId);
        notice?.Watch(opening);
    }
}
