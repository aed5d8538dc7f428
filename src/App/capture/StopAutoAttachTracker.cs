using System.Reflection;
using Tintaria.Engine;
using Tintaria.Tracker;

namespace Lumo.Capture;

/// <summary>
/// Stops the tracker from putting itself on the main camera of every scene loaded: on creation it takes the
/// tracker's own scene-loaded handler off the scene-loaded event, then removes itself. Once done it stays done for
/// the run, since nothing registers the handler again.
/// </summary>
public sealed class StopAutoAttachTracker : Behaviour
{
    protected override void Awake()
    {
        try
        {
            var scenes = World!.Scenes;
            _ = TrackerManager.For(World);
            var loaded = typeof(SceneManager).GetProperty(nameof(SceneManager.SceneLoaded), BindingFlags.Public | BindingFlags.Instance)
                ?? throw new MissingMemberException(nameof(SceneManager), nameof(SceneManager.SceneLoaded));
            var notification = loaded.GetValue(scenes) ?? throw new MissingMemberException(nameof(SceneManager), nameof(SceneManager.SceneLoaded));
            var remove = notification.GetType().GetMethod("Remove", BindingFlags.Public | BindingFlags.Instance)
                ?? throw new MissingMethodException(notification.GetType().Name, "Remove");
            var handlerType = remove.GetParameters().Single().ParameterType;
            var attach = typeof(TrackerManager).GetMethod(TrackerManager.AttachMethodName, BindingFlags.NonPublic | BindingFlags.Static)
                ?? throw new MissingMethodException(nameof(TrackerManager), TrackerManager.AttachMethodName);
            remove.Invoke(notification, [Delegate.CreateDelegate(handlerType, attach)]);
        }
        catch (Exception e)
        {
            Log.Warning("Cant remove the " + TrackerManager.AttachMethodName + " action. Execption:" + e.Message);
        }
        Objects.Destroy(this);
    }
}
