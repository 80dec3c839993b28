/*
 * Builds the privacy notice as plain UI objects and leaves its behaviour to a PrivacyManager
 * component. Build makes sure the run-wide services exist, then creates the canvas, the manager
 * and a card whose three buttons call the manager's methods. The manager gets the card through
 * PrivacyPanel, and the card ends up hidden, so it stays unseen until something activates it.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The first scene: the privacy notice, asked once; later starts go straight to the splash.</summary>
public static class ConsentScene
{
    public static void Build(Scene scene)
    {
        GameServices.Ensure();
        var canvas = Widgets.Screen("ConsentCanvas", Theme.Night);
        Widgets.Paragraph("GameTitle", canvas.transform, "SIDEWAYS", 120, new Vector2(0f, 360f), new Vector2(1200f, 160f), Theme.Accent, bold: true);

        // Created ahead of the card because the buttons below take its methods as click handlers.
        var go = new GameObject("PrivacyManager");
        var privacy = go.AddComponent<PrivacyManager>();

        var panel = Widgets.Card("PrivacyPanel", canvas.transform, new Vector2(1100f, 560f), new Vector2(0f, -70f));
        privacy.PrivacyPanel = panel.gameObject;
        Widgets.Paragraph("PrivacyTitle", panel.transform, "Your privacy", 54, new Vector2(0f, 200f), new Vector2(1000f, 80f), bold: true);
        Widgets.Paragraph("PrivacyText", panel.transform,
            "Sideways keeps your progress on this computer and records how the game is played to make it better. "
            + "Adverts keep the game free. Please read our privacy policy and terms, then accept to continue.",
            30, new Vector2(0f, 60f), new Vector2(960f, 200f), Theme.Muted);
        Widgets.SecondaryButton("PrivacyPolicyBtn", panel.transform, "Privacy policy", privacy.PrivacyPolicyBtn, new Vector2(-250f, -95f), new Vector2(420f, 70f));
        Widgets.SecondaryButton("TermsConditionsBtn", panel.transform, "Terms & conditions", privacy.TermsConditionsBtn, new Vector2(250f, -95f), new Vector2(420f, 70f));
        var accept = Widgets.PrimaryButton("AcceptBtn", panel.transform, "ACCEPT", privacy.AcceptBtn, new Vector2(0f, -200f), new Vector2(460f, 90f));
        // Enter accepts straight away; the arrows reach the policy and the terms.
        canvas.gameObject.AddComponent<UiScreen>().firstSelected = accept;
        // Hangs on the canvas, not the card, so hiding the card leaves it visible; the screen has
        // no back button to mention.
        Widgets.KeysHint(canvas.transform, new Vector2(0f, -480f), back: false);
        panel.gameObject.SetActive(false);
    }
}
