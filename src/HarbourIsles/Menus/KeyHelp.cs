namespace HarbourIsles.Menus;

/// <summary>
/// Every key and control of the desktop game, as the keys page lists them (in the pause menu, and
/// over the game with F1). Under the simulated phones Escape is the phone's back key, so the menu
/// opens with P there, and F6 and F7 work the phone.
/// </summary>
internal static class KeyHelp
{
    public const string Title = "Keys and controls";

    public static readonly IReadOnlyList<KeyHelpLine> Desktop = Build(phone: false);

    public static readonly IReadOnlyList<KeyHelpLine> Phone = Build(phone: true);

    public static IReadOnlyList<KeyHelpLine> For(bool simulatedPhone) => simulatedPhone ? Phone : Desktop;

    private static KeyHelpLine[] Build(bool phone)
    {
        var lines = new List<KeyHelpLine>
        {
            new("W A S D / arrow keys", "steer the captain"),
            new("Mouse: press and drag", "steer with the stick that appears under the pointer"),
            new("Mouse: click", "press a button on the screen"),
            new("Space", "+500 gold (the game's own shortcut)"),
            phone ? new("P or the pause button", "pause menu (Escape is the phone's back key)") : new("Escape, P or the pause button", "pause menu"),
            new("F1", "show or hide this page"),
            new("F3", "frame statistics"),
            new("F11", "fullscreen on or off"),
        };
        if (phone)
        {
            lines.Add(new("Escape", "the phone's back key: asks whether to exit"));
            lines.Add(new("F6 / F7", "the phone's network / advert fill"));
        }
        lines.Add(new("Gamepad left stick", "steer; in the menu, move between its rows"));
        lines.Add(new("Gamepad A (bottom button)", "press the button under the pointer or the menu's row"));
        lines.Add(new("Gamepad Start / B", "pause menu / back"));
        return lines.ToArray();
    }
}
