/*
 * Holds two ways of finding a component type's engine hooks to the same answer:
 * DeclaredHooks.Find, which reads metadata, and ComponentHookTable.FindByReflection. Cases pairs
 * small component types with the flags expected of them. A second test compares the two finders
 * over the component types of the engine and test assemblies, so a new type there is covered
 * without a new case.
 */
namespace EchoMaze.Engine.Tests;

public class ComponentHookTests
{
    // The hooks as their flags' number: the flags type is the engine's own.
    public static TheoryData<Type, int> Cases => new()
    {
        { typeof(Plain), (int)(ComponentHooks.None) },
        { typeof(StaysOnly), (int)(ComponentHooks.Triggers | ComponentHooks.TriggerStay) },
        { typeof(Enters2D), (int)(ComponentHooks.Triggers2D) },
        { typeof(HidesUpdate), (int)(ComponentHooks.None) },
        { typeof(LateFromBase), (int)(ComponentHooks.LateUpdate | ComponentHooks.FixedUpdate) },
        { typeof(Probe), (int)(ComponentHooks.Update | ComponentHooks.FixedUpdate | ComponentHooks.LateUpdate) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hooks_read_from_metadata_are_the_overrides_the_engine_calls(Type type, int hooks)
    {
        var expected = (ComponentHooks)hooks;
        Assert.Equal(expected, DeclaredHooks.Find(type));
        Assert.Equal(expected, ComponentHookTable.FindByReflection(type));
    }

    [Fact]
    public void Every_component_type_of_the_engine_and_its_tests_gets_the_same_hooks_from_metadata_as_from_reflection()
    {
        var types = typeof(Component).Assembly.GetTypes().Concat(typeof(ComponentHookTests).Assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.ContainsGenericParameters)
            .ToList();

        // Assert.All passes on an empty list, so a filter that matched nothing would otherwise go
        // unseen.
        Assert.NotEmpty(types);
        Assert.All(types, t => Assert.Equal(ComponentHookTable.FindByReflection(t), DeclaredHooks.Find(t)));
    }

    /// <summary>
    /// A search by name alone would report Update and a trigger hook here; the expected answer is
    /// None.
    /// </summary>
    private sealed class Plain : Component
    {
        // Same names, other parameters: not the engine's hooks.
        public void Update(int times) => _ = times;

        public void OnTriggerEnter(Collider first, Collider second) => _ = (first, second);
    }

    private sealed class StaysOnly : Component
    {
        protected internal override void OnTriggerStay(Collider other) => _ = other;
    }

    private sealed class Enters2D : Component
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => _ = other;
    }

    private class HidesUpdate : Component
    {
        // A new slot of the same name: the engine's call of Update never reaches it.
        public new virtual void Update()
        {
        }
    }

    /// <summary>
    /// LateFromBase inherits this FixedUpdate, so its expected flags join an override from the base
    /// with its own LateUpdate.
    /// </summary>
    private abstract class FixedBase : Component
    {
        protected internal override void FixedUpdate()
        {
        }
    }

    private sealed class LateFromBase : FixedBase
    {
        protected internal sealed override void LateUpdate()
        {
        }
    }
}
