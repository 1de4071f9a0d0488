using Skylark.Engine.Core;

namespace Skylark.Game.Dev;

/// <summary>
/// Marks an object that a development scene or a test put into the game scene (a stand-in runway, a view's
/// driver, a preset holder): the development tools can remove them all at once to see the scene as a player has it.
/// </summary>
public sealed class TestObject : Behaviour
{
    /// <summary>Marks <paramref name="obj"/> (once) and returns it.</summary>
    public static GameObject Mark(GameObject obj)
    {
        if (obj.GetComponent<TestObject>() == null) obj.AddComponent<TestObject>();
        return obj;
    }

    /// <summary>Destroys every marked object (with its children); returns how many were marked.</summary>
    public static int DestroyAll()
    {
        var marked = Runtime.Current.FindComponents<TestObject>(includeInactive: true);
        foreach (var m in marked)
            if (!m.GameObject.IsDestroyed) Destroy(m.GameObject);
        return marked.Count;
    }
}
