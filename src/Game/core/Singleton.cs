using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>Marker for components that must survive every scene change.</summary>
public interface IUndestructible
{
}

/// <summary>The empty base of every single-instance component.</summary>
public abstract class SingletonBehaviour : Component
{
}

/// <summary>
/// A component with one instance, found in the loaded scenes or made on the hidden container.
/// An instance held from an earlier host or a scene that was unloaded counts as absent.
/// </summary>
public abstract class Singleton<T> : SingletonBehaviour
    where T : Component, new()
{
    private static T? mInstance;
    private static readonly object mInstanceAccessLock = new();

    public static T Instance
    {
        get
        {
            if (IsHeld(mInstance))
            {
                return mInstance!;
            }

            lock (mInstanceAccessLock)
            {
                if (IsHeld(mInstance))
                {
                    return mInstance!;
                }

                var found = new List<T>();
                GameObject.FindObjectsOfType(found);
                if (found.Count == 1)
                {
                    mInstance = found[0];
                }
                else if (found.Count > 1)
                {
                    Log.ef("Multiple instances of {0} in scene. Picking the last one.", typeof(T).Name);
                    mInstance = found[^1];
                }
                else
                {
                    mInstance = SingletonExtensions.SingletonContainer.AddComponent<T>();
                }

                return mInstance;
            }
        }
    }

    /// <summary>True when an instance is already held, without searching or making one.</summary>
    public static bool InstanceAcquired => IsHeld(mInstance);

    public static int CountInstances()
    {
        var found = new List<T>();
        GameObject.FindObjectsOfType(found, includeInactive: true);
        Log.df("Found {0} Instances of {1}", found.Count, typeof(T).Name);
        return found.Count;
    }

    private static bool IsHeld(T? instance) =>
        instance != null && !instance.IsDestroyed && instance.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull != null;
}

public static class SingletonExtensions
{
    private static GameObject? mSingletonContainer;
    private static readonly object mSingletonContainerAccessLock = new();

    /// <summary>The hidden object that carries instances made on demand; it survives scene changes.</summary>
    public static GameObject SingletonContainer
    {
        get
        {
            lock (mSingletonContainerAccessLock)
            {
                if (mSingletonContainer == null || mSingletonContainer.IsDestroyed || mSingletonContainer.Host != EngineHost.CurrentOrNull)
                {
                    mSingletonContainer = new GameObject("Singleton Container");
                    GameObject.DontDestroyOnLoad(mSingletonContainer);
                }

                return mSingletonContainer;
            }
        }
    }
}
