using Engine.Scene;

namespace Ostrel.External;

public static class DisposableExtensions
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="obj"/> is destroyed (at once if it is gone).</summary>
    public static T AddTo<T>(this T disposable, SceneObject? obj)
        where T : IDisposable
    {
        if (obj == null) disposable.Dispose();
        else obj.AddDisposable(disposable);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when the component's scene object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, SceneComponent? component)
        where T : IDisposable
    {
        if (component?.SceneObject is not { Exists: true } || !component.Exists) disposable.Dispose();
        else component.SceneObject.AddDisposable(disposable);
        return disposable;
    }

    /// <summary>Adds <paramref name="disposable"/> to <paramref name="group"/>.</summary>
    public static T AddTo<T>(this T disposable, SubscriptionGroup group)
        where T : IDisposable
    {
        group.Add(disposable);
        return disposable;
    }
}
