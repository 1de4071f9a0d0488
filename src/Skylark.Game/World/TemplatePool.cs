using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.World;

/// <summary>
/// Hands out instances of templates by name and takes them back, keeping up to <see cref="PoolMax"/> spares
/// per pooled name under one holder object. The game pools no names today, so every request builds the
/// template and every return destroys the object; the pooling paths are exact for when names are added.
/// </summary>
public static class TemplatePool
{
    public const string HolderName = "OUTILS_1POOL_HOLDER";
    public const string DisabledName = "TemplatePool is Disabled";

    public static bool Disabled;
    public static bool UseCache = true;
    public static GameObject? PoolHolder;
    public static List<string>? PooledNames;
    public static List<List<GameObject?>> PooledObjects = [];
    public static int PoolMax = 3;

    /// <summary>Names that <see cref="MakePools"/> fills; the game's list is empty.</summary>
    public static readonly List<string> NamesToPool = [];

    static TemplatePool() => Runtime.RegisterStaticReset(ResetStatics);

    private static void ResetStatics()
    {
        Disabled = false;
        UseCache = true;
        PoolHolder = null;
        PooledNames = null;
        PooledObjects = [];
        PoolMax = 3;
        NamesToPool.Clear();
    }

    public static void Init()
    {
        if (Disabled)
        {
            Log.Info("Pool Manager is disabled");
            return;
        }
        if (PoolHolder.Alive()) return;
        PoolHolder = new GameObject(HolderName);
        PoolHolder.Transform.LocalPosition = Vector3.Zero;
        MakePools();
    }

    public static void MakePools()
    {
        if (Disabled) return;
        ClearPools();
        if (!UseCache) return;
        PooledNames = new List<string>(NamesToPool);
        foreach (var _ in PooledNames) PooledObjects.Add([]);
        for (int i = 0; i < PooledNames.Count; i++)
        {
            for (int k = 0; k < PoolMax; k++)
            {
                var obj = Instantiate(PooledNames[i]);
                PooledObjects[i].Add(obj);
                if (obj == null) continue;
                obj.Transform.SetParent(PoolHolder?.Transform, false);
                obj.Name += "_POOL";
                obj.SetActive(false);
            }
        }
    }

    public static void ClearPools()
    {
        if (Disabled) return;
        while (PooledObjects.Count > 0)
        {
            var first = PooledObjects[0];
            while (first.Count > 0)
            {
                var obj = first[0];
                first.RemoveAt(0);
                // A spare being cleared goes for good: handing it back to its own pool would only keep it.
                if (obj.Alive()) GameObject.DestroyImmediate(obj);
            }
            PooledObjects.RemoveAt(0);
        }
    }

    public static void Cleanup() => ClearPools();

    /// <summary>The name of an instance without the pool's and the engine's suffixes.</summary>
    public static string BaseName(string name) => name.Replace("_POOL", "").Replace("(Clone)", "").Replace("_REPOOL", "");

    public static GameObject? Make(string inString)
    {
        if (Disabled) return Instantiate("null");
        if (PooledNames != null && !PooledNames.Contains(inString)) return Instantiate(inString);
        if (UseCache && PooledNames is { Count: > 0 } && PooledObjects.Count > 0)
        {
            int i = PooledNames.IndexOf(inString);
            var pool = i >= 0 && i < PooledObjects.Count ? PooledObjects[i] : null;
            if (pool is { Count: > 0 } && pool[0].Alive())
            {
                GameObject? taken;
                if (pool.Count >= 2)
                {
                    taken = pool[1];
                    pool.RemoveAt(1);
                }
                else
                {
                    // The last spare stays as the pattern for copies.
                    taken = Runtime.Current.Templates.InstantiateCopy(pool[0]!);
                }
                if (taken != null)
                {
                    taken.Name = BaseName(taken.Name);
                    taken.SetActive(true);
                    taken.Transform.SetParent(null, true);
                }
                return taken;
            }
        }
        return Instantiate(inString);
    }

    public static void Return(GameObject? inObj)
    {
        if (inObj == null)
        {
            Log.Warning("TemplatePool.Return - passed a null object");
            return;
        }
        int i = PooledNames?.IndexOf(BaseName(inObj.Name)) ?? -1;
        if (i >= 0 && i < PooledObjects.Count)
        {
            var pool = PooledObjects[i];
            if (pool.Contains(inObj)) return;
            if (pool.Count < PoolMax)
            {
                pool.Add(inObj);
                inObj.SetActive(false);
                inObj.Transform.SetParent(PoolHolder?.Transform, false);
                inObj.Name += "_REPOOL";
                return;
            }
        }
        GameObject.DestroyImmediate(inObj);
    }

    public static GameObject? Instantiate(string inString)
    {
        if (Disabled) return new GameObject(DisabledName);
        return Runtime.Current.Templates.Instantiate(inString);
    }
}
