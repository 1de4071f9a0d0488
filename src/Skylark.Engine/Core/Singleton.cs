namespace Skylark.Engine.Core;

/// <summary>
/// The one instance of a behaviour class that the rest of the game reaches as <c>T.Instance</c>. A behaviour
/// claims the slot when it wakes and releases it when it is destroyed; releasing never empties a slot that a
/// newer instance has taken since. Every slot is emptied when the runtime resets.
/// </summary>
public static class Singleton<T> where T : Behaviour
{
    public static T? Instance { get; private set; }

    static Singleton() => Runtime.RegisterStaticReset(() => Instance = null);

    /// <summary>Takes the slot unless another instance holds it; false means <paramref name="candidate"/> is a duplicate.</summary>
    public static bool TryClaim(T candidate)
    {
        if (Instance != null && !ReferenceEquals(Instance, candidate)) return false;
        Instance = candidate;
        return true;
    }

    /// <summary>Takes the slot whatever holds it: the newest instance wins.</summary>
    public static void Claim(T candidate) => Instance = candidate;

    /// <summary>Empties the slot if <paramref name="candidate"/> still holds it.</summary>
    public static void Release(T candidate)
    {
        if (ReferenceEquals(Instance, candidate)) Instance = null;
    }
}
