/*
 * Turns the JSON of one scene or template file into live objects in two passes. BuildNode and
 * BuildTemplateRoot walk down the tree: Apply sets an object's own values, attaches its components
 * and hands the children back to BuildNode, while BuildInstance runs Apply first with the
 * template's JSON and then with the instance's. Component fields are only queued on the way, so
 * the caller must call FillFields once the trees are made. The queues and both counts live in the
 * builder, and the counts are not reset, so each build needs its own builder.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// Builds the object trees of one scene or template file: objects, placements, components and
/// template instances first, then every configuration field, so a field may refer to any object of
/// the file, also one written further down.
/// <para>One build (a scene, or a template file) makes at most <see cref="MaximumObjects"/> scene
/// objects and <see cref="MaximumComponents"/> components, template copies with everything in them
/// included: a few lines of templates that copy each other can otherwise ask for millions.</para>
/// </summary>
internal sealed class ObjectTreeBuilder
{
    public const int MaximumObjects = 20_000;
    public const int MaximumComponents = 50_000;

    /// <summary>
    /// The key lists are also printed in this order by the unknown-key error. "instance" is missing
    /// here, so the top of a template file cannot itself be a template instance.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] InstanceKeys = ["instance", "name", "tag", "active", "position", "rotation", "scale", "fields", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    private readonly ContentLibrary _library;
    /// <summary>
    /// Order matters: when two entries set the same field, the later one stands.
    /// </summary>
    private readonly List<PendingFill> _fills = new();
    /// <summary>
    /// Components to check for required fields after filling. Their Fields element is left at
    /// default and must not be read.
    /// </summary>
    private readonly List<PendingFill> _made = new();
    private int _objects;
    private int _components;

    // Where in this build's own file the template copy being made stands, for the limit's message.
    private (string Path, BuildContext Context, string TemplateFile)? _outermostCopy;

    public ObjectTreeBuilder(ContentLibrary library)
    {
        _library = library;
    }

    /// <summary>
    /// Builds an object or template instance under <paramref name="parent"/>; without a parent the
    /// object stands alone, outside every scene, so nothing of it is called before it is placed.
    /// </summary>
    public SceneObject BuildNode(JsonElement node, string path, BuildContext context, SceneObject? parent)
    {
        // TryGetProperty throws an InvalidOperationException on anything but a JSON object, so the
        // kind is tested first to give an error with a path.
        if (node.ValueKind != JsonValueKind.Object)
            throw context.Error(path, $"expected an object, got {JsonPath.Describe(node)}");
        // The form is decided before the keys are checked, because instances and plain objects
        // allow different keys.
        if (node.TryGetProperty("instance", out var instance))
            return BuildInstance(node, instance, path, context, parent);
        CheckKeys(node, ObjectKeys, path, context, "an object");
        if (!node.TryGetProperty("name", out var nameValue))
            throw context.Error(path, "the object has no \"name\"");
        // The object is created under its parent before Apply runs, since Apply passes it on as
        // the parent of its own children.
        var sceneObject = CreateObject(ReadString(nameValue, JsonPath.Property(path, "name"), context), parent, path, context);
        Apply(sceneObject, node, path, context);
        return sceneObject;
    }

    /// <summary>Builds a template file's tree into its already made root.</summary>
    public void BuildTemplateRoot(SceneObject root, JsonElement node, BuildContext context)
    {
        if (node.ValueKind != JsonValueKind.Object)
            throw context.Error("", $"expected an object, got {JsonPath.Describe(node)}");
        CheckKeys(node, ObjectKeys, "", context, "a template");
        // The caller made the root, so CreateObject never counted it. Counting it here leaves
        // 19,999 objects for the rest of a template file.
        _objects++;
        Apply(root, node, "", context);
    }

    /// <summary>Fills the configuration fields of everything built so far, in the order it was written.</summary>
    public void FillFields()
    {
        // Queue order decides which value wins. If a template writes 1 to a field and the instance
        // overrides it with 5, the template's entry was queued first, so 5 stands. With nested
        // copies the outer instance's override is queued last and wins.
        for (int i = 0; i < _fills.Count; i++)
        {
            var fill = _fills[i];
            _library.Values.FillConfigFields(fill.Target, fill.Fields, fill.Path, fill.Context, fill.Owner);
        }
        _fills.Clear();
        // Overrides of template copies come last, so only now is every field as the file leaves it.
        for (int i = 0; i < _made.Count; i++)
            ContentValueReader.RequireSetFields(_made[i].Target, _made[i].Path, _made[i].Context);
        _made.Clear();
    }

    private SceneObject BuildInstance(JsonElement node, JsonElement instance, string path, BuildContext context, SceneObject? parent)
    {
        CheckKeys(node, InstanceKeys, path, context, "a template instance");
        string instancePath = JsonPath.Property(path, "instance");
        var entry = _library.RequireTemplate(ReadString(instance, instancePath, context), context, instancePath);
        // An instance may leave out its name, unlike a plain object, and then takes the
        // template's.
        string name = node.TryGetProperty("name", out var nameValue)
            ? ReadString(nameValue, JsonPath.Property(path, "name"), context)
            : entry.Template!.Name;
        var root = CreateObject(name, parent, path, context);
        // The copy is built from the template's own file, where its paths start at the copy's root.
        bool outermost = _outermostCopy is null;
        // Only the outermost copy is recorded, because a nested copy's path points into a
        // template's file. If a scene copies A and A copies B, running over inside B is reported
        // at the scene's copy of A.
        if (outermost)
            _outermostCopy = (path, context, entry.File);
        try
        {
            // The path starts empty again because errors in here are located in the template's
            // file, not in the file that holds the instance.
            Apply(root, entry.Json, "", BuildContext.ForTemplate(entry.File, root, context.Entry));
        }
        finally
        {
            // Only the call that set the record clears it, also when building throws. A nested
            // call clearing it would lose the place for the rest of the outer copy.
            if (outermost)
                _outermostCopy = null;
        }
        // The second pass overwrites the tag, active state and placement where the instance writes
        // them, and adds its components and children to the template's. For an outermost copy the
        // record is already cleared, so a limit passed here is reported at the object or component
        // itself.
        Apply(root, node, path, context);
        // Overrides are queued after both passes, so their keys can also reach components and
        // children that the instance itself added.
        if (node.TryGetProperty("fields", out var overrides))
            QueueOverrides(root, overrides, JsonPath.Property(path, "fields"), context);
        return root;
    }

    /// <summary>
    /// A key that is absent leaves the current value alone. BuildInstance relies on this: an
    /// instance that writes only "position" keeps the template's rotation and scale.
    /// </summary>
    private void Apply(SceneObject sceneObject, JsonElement node, string path, BuildContext context)
    {
        if (node.TryGetProperty("tag", out var tag))
            sceneObject.Tag = ReadString(tag, JsonPath.Property(path, "tag"), context);
        if (node.TryGetProperty("active", out var active))
            sceneObject.IsActivated = (bool)_library.Values.Read(typeof(bool), active, JsonPath.Property(path, "active"), context, null, NumberRange.Default)!;
        var transform = sceneObject.Transform;
        if (node.TryGetProperty("position", out var position))
            transform.LocalPosition = PlainValueReader.ReadVector3(position, JsonPath.Property(path, "position"), context, NumberRange.Default);
        // Placements take exactly three Euler angles; the four-number quaternion form that
        // configuration fields accept is refused here.
        if (node.TryGetProperty("rotation", out var rotation))
            transform.LocalRotation = Rotations.FromEuler(PlainValueReader.ReadVector3(rotation, JsonPath.Property(path, "rotation"), context, NumberRange.Default));
        if (node.TryGetProperty("scale", out var scale))
            transform.LocalScale = ReadScale(scale, JsonPath.Property(path, "scale"), context);
        // Components come before children, so an object's own fields are queued, and later filled,
        // ahead of those of the objects below it.
        if (node.TryGetProperty("components", out var components))
            AddComponents(sceneObject, components, JsonPath.Property(path, "components"), context);
        if (node.TryGetProperty("children", out var children))
        {
            string childrenPath = JsonPath.Property(path, "children");
            if (children.ValueKind != JsonValueKind.Array)
                throw context.Error(childrenPath, $"expected an array of objects, got {JsonPath.Describe(children)}");
            int i = 0;
            // Children go back through BuildNode, so each may be a plain object or another
            // template instance, at any depth.
            foreach (var child in children.EnumerateArray())
                BuildNode(child, JsonPath.Index(childrenPath, i++), context, sceneObject);
        }
    }

    /// <summary>
    /// A single number scales all three axes alike: 2 gives (2, 2, 2), while [1, 2, 1] stretches
    /// only the second axis.
    /// </summary>
    private Vector3 ReadScale(JsonElement value, string path, BuildContext context)
    {
        if (value.ValueKind == JsonValueKind.Number)
            return new Vector3((float)_library.Values.Read(typeof(float), value, path, context, null, NumberRange.Default)!);
        if (value.ValueKind == JsonValueKind.Array)
            return PlainValueReader.ReadVector3(value, path, context, NumberRange.Default);
        throw context.Error(path, $"expected a number or an array of 3 numbers, got {JsonPath.Describe(value)}");
    }

    private void AddComponents(SceneObject sceneObject, JsonElement components, string path, BuildContext context)
    {
        if (components.ValueKind != JsonValueKind.Array)
            throw context.Error(path, $"expected an array of components, got {JsonPath.Describe(components)}");
        int i = 0;
        foreach (var node in components.EnumerateArray())
        {
            string componentPath = JsonPath.Index(path, i++);
            if (node.ValueKind != JsonValueKind.Object)
                throw context.Error(componentPath, $"expected a component object, got {JsonPath.Describe(node)}");
            CheckKeys(node, ComponentKeys, componentPath, context, "a component");
            if (!node.TryGetProperty("type", out var typeValue))
                throw context.Error(componentPath, "the component has no \"type\"");
            string typePath = JsonPath.Property(componentPath, "type");
            var type = _library.Types.FindComponent(ReadString(typeValue, typePath, context), context, typePath);
            // Counted before the component is made, so the 50,000th is still built and the
            // 50,001st is refused without running its constructor.
            if (++_components > MaximumComponents)
                throw TooMany($"{MaximumComponents} components", componentPath, context);
            var component = CreateComponent(type, context, typePath);
            // The component is attached while its configuration fields still hold what its
            // constructor gave them; the file's values arrive only in FillFields.
            sceneObject.Attach(component);
            if (node.TryGetProperty("enabled", out var enabled))
                component.Enabled = (bool)_library.Values.Read(typeof(bool), enabled, JsonPath.Property(componentPath, "enabled"), context, null, NumberRange.Default)!;
            // Worked out even when there is no "fields" key, because the check for required fields
            // reports at this path too.
            var fieldsPath = JsonPath.Property(componentPath, "fields");
            if (node.TryGetProperty("fields", out var fields))
                _fills.Add(new PendingFill(component, fields, fieldsPath, context, sceneObject));
            // Queued whether or not "fields" was written, so a component that leaves the key out
            // is still checked.
            if (HasRequiredFields(type))
                _made.Add(new PendingFill(component, default, fieldsPath, context, sceneObject));
        }
    }

    /// <summary>
    /// Queues the instance's field overrides: each key names a component type on the copy's root
    /// ("ItemStack") or on an object below it ("Hull/ItemStack"); they are set after the template's own values.
    /// </summary>
    private void QueueOverrides(SceneObject root, JsonElement overrides, string path, BuildContext context)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
            throw context.Error(path, $"expected an object of component types and their fields, got {JsonPath.Describe(overrides)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in overrides.EnumerateObject())
        {
            string keyPath = JsonPath.Property(path, property.Name);
            if (!seen.Add(property.Name))
                throw context.Error(keyPath, $"\"{property.Name}\" is named twice");
            // The last slash parts the object path from the type: "Hull/Mast/ItemStack" gives the
            // path "Hull/Mast" and the type "ItemStack". A key such as "/ItemStack" leaves an
            // empty path, for which FindBelow returns null, so it ends in the error below.
            int slash = property.Name.LastIndexOf('/');
            string typeName = property.Name[(slash + 1)..];
            var target = root;
            if (slash >= 0)
            {
                string objectPath = property.Name[..slash];
                target = ObjectPathResolver.FindBelow(root, objectPath)
                    ?? throw context.Error(keyPath, $"the instance \"{root.Name}\" has no object at \"{objectPath}\"");
            }
            var type = _library.Types.FindComponent(typeName, context, keyPath);
            // An override only sets fields of a component that is already there; it does not add
            // one.
            var component = target.Get(type)
                ?? throw context.Error(keyPath, $"\"{target.Name}\" of the instance has no {type.Name}");
            // The context is that of the file that wrote the override, so object paths in its
            // values start there and not at the copy's root. The owner is the target object, which
            // is what "." then means.
            _fills.Add(new PendingFill(component, property.Value, keyPath, context, target));
        }
    }

    /// <summary>
    /// Keeps components without any field marked as required out of the later check.
    /// </summary>
    private static bool HasRequiredFields(Type type)
    {
        foreach (var field in ObjectCloner.GetConfigFields(type))
        {
            if (field.IsDefined(typeof(ConfigRequiredAttribute), inherit: true))
                return true;
        }
        return false;
    }

    private SceneObject CreateObject(string name, SceneObject? parent, string path, BuildContext context)
    {
        // Counted before creation, so the 20,000th object is made and the next one is refused.
        // Copies share this count with the objects written directly in the file.
        if (++_objects > MaximumObjects)
            throw TooMany($"{MaximumObjects} scene objects", path, context);
        return parent is null ? new SceneObject(_library.Engine, name, isTemplate: false) : _library.Engine.Objects.CreateChild(parent, name);
    }

    /// <summary>The limit's error, at the copy of a template when the count ran over inside one: the copy is what this file wrote.</summary>
    private ContentException TooMany(string limit, string path, BuildContext context)
    {
        string message = $"the file makes more than {limit}, the most one scene or template may make";
        // The caller's path may lie deep in a template's file, so the recorded copy's own context
        // and path are used while one is being made.
        if (_outermostCopy is { } copy)
            return copy.Context.Error(copy.Path, message + $" (it ran over inside this copy of {copy.TemplateFile})");
        return context.Error(path, message);
    }

    private static Component CreateComponent(Type type, BuildContext context, string path)
    {
        // Non-public constructors count as well. Without this test a type lacking one would raise
        // a MissingMethodException, which the catch below does not cover.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw context.Error(path, $"{type.Name} has no parameterless constructor, so content files cannot make it");
        try
        {
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps whatever the constructor threw, so the inner message is the one
            // that tells the cause.
            throw context.Error(path, $"making a {type.Name} failed: {ex.InnerException?.Message ?? ex.Message}");
        }
    }

    /// <summary>
    /// JSON null is refused here, so names, tags and type names are never null.
    /// </summary>
    private static string ReadString(JsonElement value, string path, BuildContext context)
    {
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString()!;
        throw context.Error(path, $"expected a string, got {JsonPath.Describe(value)}");
    }

    /// <summary>Refuses unknown and repeated keys, which are almost always typing mistakes.</summary>
    public static void CheckKeys(JsonElement node, string[] allowed, string path, BuildContext context, string what)
    {
        // JsonElement keeps repeated keys and TryGetProperty returns the last of them, so without
        // this set an earlier value would be dropped silently.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in node.EnumerateObject())
        {
            string keyPath = JsonPath.Property(path, property.Name);
            // The comparison is exact, so "Name" is unknown where "name" is allowed.
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw context.Error(keyPath, $"unknown key \"{property.Name}\" in {what} (expected {string.Join(", ", allowed)})");
            if (!seen.Add(property.Name))
                throw context.Error(keyPath, $"the key \"{property.Name}\" appears twice");
        }
    }

    /// <summary>
    /// Owner is the scene object that holds the target component, and Context belongs to the file
    /// the fields were written in.
    /// </summary>
    private readonly record struct PendingFill(object Target, JsonElement Fields, string Path, BuildContext Context, SceneObject Owner);
}
