namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Marks a configuration reference that a content file must set: an asset or component left
/// without it cannot work (an item kind without its template makes nothing), so the loader refuses
/// the file with a line saying which field is missing, rather than the game failing later on.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ConfigRequiredAttribute : Attribute
{
}
