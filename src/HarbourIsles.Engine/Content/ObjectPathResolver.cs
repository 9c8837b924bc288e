using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>Finds scene objects by the slash-separated paths of names that content files write, first match by name at each step.</summary>
internal static class ObjectPathResolver
{
    /// <summary>
    /// Finds the object at a path of names: from the top level of a scene, or from the root of a
    /// template; "." is the owner itself, "./A/B" starts at the owner, "/" is the template's root.
    /// </summary>
    public static SceneObject Resolve(string path, BuildContext context, SceneObject? owner, string jsonPath)
    {
        if (context.TemplateRoot is null && context.SceneRoots is null)
            throw context.Error(jsonPath, $"asset files cannot refer to scene objects (\"{path}\"); refer to a template with {{\"template\": name}}");
        if (path.Length == 0)
            throw context.Error(jsonPath, "the object path is empty; write \".\" for the object itself");
        if (path == ".")
            return owner ?? throw context.Error(jsonPath, "\".\" has no object here");
        if (path == "/")
            return context.TemplateRoot ?? throw context.Error(jsonPath, "a scene has no single root; start the path with the name of a top-level object");

        SceneObject current;
        string rest;
        if (path.StartsWith("./", StringComparison.Ordinal))
        {
            current = owner ?? throw context.Error(jsonPath, "\".\" has no object here");
            rest = path[2..];
        }
        else if (context.TemplateRoot is not null)
        {
            current = context.TemplateRoot;
            rest = path;
        }
        else
        {
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            current = FindRoot(context.SceneRoots!, first)
                ?? throw context.Error(jsonPath, $"no object at \"{path}\": the scene has no top-level object \"{first}\"");
            if (slash < 0)
                return current;
            rest = path[(slash + 1)..];
        }

        foreach (var name in rest.Split('/'))
        {
            if (name.Length == 0)
                throw context.Error(jsonPath, $"the object path \"{path}\" has an empty name in it");
            current = FindChild(current, name)
                ?? throw context.Error(jsonPath, $"no object at \"{path}\": \"{current.Name}\" has no child \"{name}\"");
        }
        return current;
    }

    /// <summary>The object at a slash-separated path below <paramref name="start"/>, first match by name at each step.</summary>
    public static SceneObject? FindBelow(SceneObject start, string path)
    {
        var current = start;
        foreach (var name in path.Split('/'))
        {
            var next = name.Length == 0 ? null : FindChild(current, name);
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    private static SceneObject? FindRoot(List<SceneObject> roots, string name)
    {
        foreach (var root in roots)
        {
            if (root.Name == name)
                return root;
        }
        return null;
    }

    private static SceneObject? FindChild(SceneObject parent, string name)
    {
        foreach (var child in parent.Transform.Children)
        {
            if (child.SceneObject.Name == name)
                return child.SceneObject;
        }
        return null;
    }
}
