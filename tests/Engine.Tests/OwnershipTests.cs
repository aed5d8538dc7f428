/*
 * Proves that whatever is tied to an owner, a notification registration or an asset, ends exactly
 * once when the owner goes. Each test builds its own World, ties things to a component or to the
 * active scene, ends that owner and raises the notification again to see who still answers. The
 * last test leaves owners aside and covers raising itself, with an action that throws and one
 * withdrawn halfway.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests;

/// <summary>Registrations and resources tied to an owner end with it, never later, never twice.</summary>
public sealed class OwnershipTests : IDisposable
{
    readonly World world = new(1.0 / 60);

    sealed class Probe : Behaviour;

    sealed class Held : Asset
    {
        /// <summary>
        /// A count rather than a flag, so that a second release would show as 2.
        /// </summary>
        public int Releases;

        protected override void OnRelease() => Releases++;
    }

    public static TheoryData<string> Ends => ["component destroyed", "parent destroyed", "scene loaded", "world disposed"];

    [Theory]
    [MemberData(nameof(Ends))]
    public void What_an_owner_holds_ends_with_it_once(string end)
    {
        world.Scenes.SetBuildList([new("A", _ => { }), new("B", _ => { })]);
        world.Scenes.Load(0);
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var component = child.AddComponent<Probe>();
        // Loading a scene or disposing the world ends the active scene itself, so the scene is the
        // owner in those cases. In the parent case the end has to travel from parent to child to
        // the child's component.
        EngineObject owner = end == "scene loaded" || end == "world disposed" ? world.Scenes.Active : component;
        var notification = new Notification("test");
        var runs = 0;
        notification.Register(() => runs++, owner);
        var asset = owner.OwnAsset(new Held());
        // This raise shows the registration was live and brings runs to 1; the one after the
        // owner's end must leave it there.
        notification.Raise();

        switch (end)
        {
            case "component destroyed":
                world.DestroyImmediate(component);
                break;
            case "parent destroyed":
                world.DestroyImmediate(parent);
                break;
            case "scene loaded":
                world.Scenes.Load(1);
                break;
            default:
                world.Dispose();
                break;
        }
        notification.Raise();
        // In the "world disposed" case this is a second Dispose, and the fixture's own Dispose
        // adds another, so repeated calls must release nothing twice.
        world.Dispose();

        Assert.Equal(1, runs);
        Assert.Equal(0, notification.Count);
        Assert.Equal(1, asset.Releases);
        Assert.Equal(0, owner.OwnedCount);
    }

    [Fact]
    public void An_owner_already_gone_ends_a_registration_at_once_and_a_new_scene_starts_with_nothing()
    {
        world.Scenes.SetBuildList([new("A", _ => { })]);
        world.Scenes.Load(0);
        var before = world.Scenes.Active;
        // Loading the same index again still replaces the scene, which leaves "before" as an owner
        // that has ended.
        world.Scenes.Load(0);
        var notification = new Notification<int>("test");
        var seen = new List<int>();

        var registration = notification.Register(seen.Add, before);
        notification.Raise(1);

        Assert.False(registration.IsActive);
        Assert.Empty(seen);
        Assert.NotSame(before, world.Scenes.Active);
        Assert.Equal(0, world.Scenes.Active.OwnedCount);
    }

    [Fact]
    public void A_failing_action_is_logged_and_one_withdrawn_while_raising_is_not_called()
    {
        var errors = new List<string>();
        using var listening = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Error)
            {
                lock (errors)
                {
                    errors.Add(message);
                }
            }
        });
        var notification = new Notification("Sample");
        var calls = new List<string>();
        // Declared ahead of the second action, which captures it; it is assigned before the first
        // Raise, so the action finds it set.
        Registration? last = null;
        notification.Register(() => throw new InvalidOperationException("boom"));
        notification.Register(() =>
        {
            calls.Add("second");
            last!.Dispose();
        });
        last = notification.Register(() => calls.Add("third"));

        notification.Raise();
        notification.Raise();

        // The second action withdraws the third before its turn in the first raise, so "third"
        // never appears. The throwing action stays registered and is logged once per raise, hence
        // two errors.
        Assert.Equal(["second", "second"], calls);
        lock (errors)
        {
            Assert.Equal(2, errors.Count(e => e.Contains("Sample notification: InvalidOperationException: boom", StringComparison.Ordinal)));
        }
    }

    public void Dispose() => world.Dispose();
}
