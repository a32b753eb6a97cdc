using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Services;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record ConsentRefs(
    GameObject consent,
    GetCountry get_country,
    GameObject panel_question,
    GameObject panel_answer,
    GameObject panel_yes,
    GameObject panel_no,
    UiButton btn_consent_yes,
    UiButton btn_consent_no,
    UiButton btn_consent_learn_more,
    UiButton btn_consent_continue);

/// <summary>
/// The consent question over the first main menu of a launch. The overlay itself shows nothing and
/// catches no pointer while the country is looked up; only the question, once it opens, dims the menu.
/// Yes or no stores the answer and turns the card to a short reply with "Continue", which closes it.
/// </summary>
public static class ConsentBuilder
{
    /// <summary>The question card, and the reply card after it.</summary>
    public static readonly Vector2 QuestionSize = new(820, 440);
    public static readonly Vector2 AnswerSize = new(720, 360);

    /// <summary>Builds the overlay, or nothing when an earlier main menu of this launch had it.</summary>
    public static ConsentRefs? Build(MenuContext context, GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(context);
        var runtime = context.Runtime;
        if (runtime.Services.Get<ConsentAsked>() is { AskAgain: false })
        {
            return null;
        }

        runtime.Services.Set(new ConsentAsked());
        var config = ServiceConfig.Of(runtime);
        var root = Stretch(canvas, "consent");

        var (question, card) = DimmedPanel(root, "consent_question", QuestionSize, context.Art);
        Modal(question);
        Text(card, "title", Top, new Vector2(0, -22), new Vector2(QuestionSize.X - 80, 64), "BEFORE YOU RIDE", 46).Color = new Engine.Drawing.Color(255, 224, 138);
        BodyText(
            card,
            "txt_consent",
            Top,
            new Vector2(0, -112),
            new Vector2(QuestionSize.X - 80, 150),
            "May GrimTrail and its advertising partners use\ndata about your device to choose the adverts\nyou see? Your answer is kept on this computer.",
            27);

        var (answer, answerCard) = DimmedPanel(root, "consent_answer", AnswerSize, context.Art);
        Modal(answer);
        var yes = Reply(answerCard, "consent_thanks", "THANK YOU", "Adverts may be chosen to suit you.\n\"Erase progress\" in Settings asks again.");
        var no = Reply(answerCard, "consent_declined", "UNDERSTOOD", "Adverts will not be chosen from your data.\n\"Erase progress\" in Settings asks again.");

        // Under the question: said only when the learn-more page could not be opened.
        var failed = Text(card, "txt_link_failed", Top, new Vector2(0, -270), new Vector2(QuestionSize.X - 80, 40), string.Empty, 22, outline: false);
        failed.Color = RateUsBuilder.LinkFailedColour;
        failed.GameObject.SetActive(false);

        var country = root.AddComponent(new GetCountry
        {
            notice = question.AddComponent(new LinkNotice { txt = failed }),
            PanelQ = question,
            PanelY = yes,
            PanelN = no,
            linq = config.ConsentLookup,
            Codes = [.. config.ConsentCodes],
        });

        var buttonSize = new Vector2(230, 84);
        var btnNo = TextButton(context, card, "btn_consent_no", Bottom, new Vector2(-250, 34), buttonSize, "No, thanks", onClick: () => Answer(GetCountry.Declined));
        var learnMore = TextButton(context, card, "btn_consent_learn_more", Bottom, new Vector2(0, 34), buttonSize, "Learn more", onClick: () => country.LearnMore(config.ConsentLearnMore));
        var btnYes = TextButton(context, card, "btn_consent_yes", Bottom, new Vector2(250, 34), buttonSize, "Yes", onClick: () => Answer(GetCountry.Agreed));
        btnYes.GameObject.GetComponent<UiImage>()!.Color = new Engine.Drawing.Color(255, 214, 120);

        // Without a page to show there is nothing to learn more from.
        learnMore.GameObject.SetActive(config.ConsentLearnMore.Length > 0);

        var next = TextButton(context, answerCard, "btn_consent_continue", Bottom, new Vector2(0, 30), new Vector2(300, 84), "Continue", onClick: country.NextScene);
        next.GameObject.GetComponent<UiImage>()!.Color = new Engine.Drawing.Color(255, 214, 120);

        question.SetActive(false);
        answer.SetActive(false);
        yes.SetActive(false);
        no.SetActive(false);
        return new ConsentRefs(root, country, question, answer, yes, no, btnYes, btnNo, learnMore, next);

        void Answer(int value)
        {
            question.SetActive(false);
            answer.SetActive(true);
            if (value == GetCountry.Agreed)
            {
                country.OpenY();
            }
            else
            {
                country.OpenN();
            }

            country.ChangeConsentValue(value);
        }
    }

    /// <summary>One reply of the answer card: its title and two lines.</summary>
    private static GameObject Reply(GameObject card, string name, string title, string text)
    {
        var reply = Stretch(card, name);
        Text(reply, "title", Top, new Vector2(0, -22), new Vector2(AnswerSize.X - 80, 64), title, 46).Color = new Engine.Drawing.Color(255, 224, 138);
        BodyText(reply, "txt", Top, new Vector2(0, -108), new Vector2(AnswerSize.X - 80, 110), text, 27);
        return reply;
    }

    /// <summary>
    /// The save was erased, answer and all: the main menu that opens next has the question again, as
    /// the first one of a launch does.
    /// </summary>
    public static void AskAgain(Engine.GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Services.Set(new ConsentAsked { AskAgain = true });
    }

    /// <summary>Marks a launch whose first main menu had the consent overlay (until the save is erased).</summary>
    private sealed class ConsentAsked
    {
        public bool AskAgain { get; init; }
    }
}
