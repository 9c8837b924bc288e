namespace HarbourIsles.Menus;

/// <summary>One line of the keys page: the keys or control, and what it does.</summary>
internal sealed record KeyHelpLine(string Keys, string Action);
