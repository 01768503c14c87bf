/*
 * Pins down which names resolve to content types and which registrations are refused, against a
 * static registry that nothing here resets, so what one test registers stays visible to the next.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentTypesTests
{
    [Fact]
    public void Only_marked_types_of_a_registered_assembly_become_nameable()
    {
        // Holds only until the assembly is scanned: the same lookup succeeds further down, so no
        // earlier test in the process may register it.
        Assert.False(ContentTypes.TryResolve("ScannedMarker", out _));

        ContentTypes.RegisterAssembly(typeof(ScannedMarker).Assembly);

        Assert.True(ContentTypes.TryResolve("ScannedMarker", out var type));
        Assert.Equal(typeof(ScannedMarker), type);
        Assert.False(ContentTypes.TryResolve(nameof(UnregisteredProbe), out _));
        Assert.False(ContentTypes.TryResolve(typeof(UnregisteredProbe).FullName!, out _));
        Assert.True(ContentTypes.TryResolve("Animator", out _)); // the engine's own types come registered
    }

    [Fact]
    public void A_name_belongs_to_one_type_and_scene_objects_cannot_be_named()
    {
        ExampleTypes.Register();
        Assert.Throws<InvalidOperationException>(() => ContentTypes.Register<ExampleSound>("ExampleHolder"));
        // ExampleSound already owns its default name, so a second name is refused even though it
        // is free.
        Assert.Throws<InvalidOperationException>(() => ContentTypes.Register<ExampleSound>("AnotherName"));
        Assert.Throws<ArgumentException>(() => ContentTypes.Register<SceneObject>());
        ContentTypes.Register<ExampleHolder>(); // registering again under the same name is harmless
    }
}
