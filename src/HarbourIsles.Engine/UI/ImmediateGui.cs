namespace HarbourIsles.Engine.UI;

/// <summary>
/// The immediate-mode overlay: every pass drawers add boxes in automatic layout (one row each,
/// top down from the top-left corner) and the host draws the list. Strings passed in are drawn as
/// given; drawers should cache them to keep the pass free of allocation.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<ImmediateGuiCommand> _commands = new();

    public IReadOnlyList<ImmediateGuiCommand> Commands => _commands;

    public void Box(string text) => _commands.Add(new ImmediateGuiCommand(text, _commands.Count));

    internal void BeginPass() => _commands.Clear();
}
