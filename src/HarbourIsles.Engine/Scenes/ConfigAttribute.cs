namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Marks a component field as configuration: its value comes from the scene, is copied when a
/// template is copied into the scene, and may be filled by name by the content loader.
/// Fields without it are state and start from the constructor's defaults in every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ConfigAttribute : Attribute
{
}
