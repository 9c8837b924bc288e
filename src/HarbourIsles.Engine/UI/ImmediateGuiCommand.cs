namespace HarbourIsles.Engine.UI;

/// <summary>One box of the overlay: its text and its row in the automatic top-down layout.</summary>
public readonly record struct ImmediateGuiCommand(string Text, int Row);
