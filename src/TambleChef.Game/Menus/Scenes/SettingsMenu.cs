namespace TambleChef.Game.Menus.Scenes;

/// <summary>The settings pieces of the main menu, as built by <see cref="SettingsMenuKit.Build"/>.</summary>
public sealed record SettingsMenu(
    SandwichPanelController Sandwich,
    SettingPanelController Settings,
    LanguagesPanel Languages,
    RateUsController RateUs,
    FeedbackController Feedback,
    QuitPanelController Quit);
