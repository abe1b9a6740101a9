using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace EchoMaze.Engine;

/// <summary>
/// Finds which hooks a component type overrides from its assembly's metadata: the methods each class
/// between the type and <see cref="Component"/> declares, by name, virtual flags and number of parameters.
/// A search by reflection read the name of every method of the type and all its bases once per hook, and
/// cost some five million instructions in a stage build that met its fifty component types for the first
/// time; the metadata tables give the same answer for a small part of that.
/// </summary>
internal static class DeclaredHooks
{
    private static readonly ConcurrentDictionary<Assembly, MetadataReader?> Readers = new();

    /// <summary>The hooks of <paramref name="type"/>, or null when its metadata cannot be read (the caller then searches by reflection).</summary>
    public static ComponentHooks? Find(Type type)
    {
        var hooks = ComponentHooks.None;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (!t.IsSubclassOf(typeof(Component)) || Readers.GetOrAdd(t.Assembly, ReaderOf) is not { } reader)
            {
                return null;
            }

            var definition = reader.GetTypeDefinition(MetadataTokens.TypeDefinitionHandle(t.MetadataToken));
            foreach (var handle in definition.GetMethods())
            {
                hooks |= HookOf(reader, reader.GetMethodDefinition(handle));
            }
        }

        return hooks;
    }

    private static ComponentHooks HookOf(MetadataReader reader, MethodDefinition method)
    {
        // An override reuses its base's slot; a virtual method of a new slot (or a plain one of the same
        // name) is not the engine's hook, and neither is one with another number of parameters.
        var attributes = method.Attributes;
        if ((attributes & MethodAttributes.Virtual) == 0 || (attributes & MethodAttributes.VtableLayoutMask) != MethodAttributes.ReuseSlot)
        {
            return ComponentHooks.None;
        }

        var name = method.Name;
        var strings = reader.StringComparer;
        var signature = reader.GetBlobReader(method.Signature);
        if (signature.ReadSignatureHeader().IsGeneric)
        {
            return ComponentHooks.None;
        }

        int parameters = signature.ReadCompressedInteger();
        if (parameters == 0)
        {
            return strings.Equals(name, nameof(Component.Update)) ? ComponentHooks.Update
                : strings.Equals(name, nameof(Component.FixedUpdate)) ? ComponentHooks.FixedUpdate
                : strings.Equals(name, nameof(Component.LateUpdate)) ? ComponentHooks.LateUpdate
                : ComponentHooks.None;
        }

        if (parameters != 1)
        {
            return ComponentHooks.None;
        }

        return strings.Equals(name, "OnTriggerStay") ? ComponentHooks.Triggers | ComponentHooks.TriggerStay
            : strings.Equals(name, "OnTriggerEnter") || strings.Equals(name, "OnTriggerExit") ? ComponentHooks.Triggers
            : strings.Equals(name, "OnTriggerStay2D") ? ComponentHooks.Triggers2D | ComponentHooks.TriggerStay2D
            : strings.Equals(name, "OnTriggerEnter2D") || strings.Equals(name, "OnTriggerExit2D") ? ComponentHooks.Triggers2D
            : ComponentHooks.None;
    }

    private static unsafe MetadataReader? ReaderOf(Assembly assembly)
    {
        // The loaded image's own metadata, which lives as long as the assembly (never unloaded here).
        return assembly.TryGetRawMetadata(out byte* blob, out int length) ? new MetadataReader(blob, length) : null;
    }
}
