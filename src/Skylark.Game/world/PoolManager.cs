using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.World;

/// <summary>
/// Hands out instances of templates by name and takes them back, keeping up to <see cref="poolMax"/> spares
/// per pooled name under one holder object. The game pools no names today, so every request builds the
/// template and every return destroys the object; the pooling paths are exact for when names are added.
/// </summary>
public static class PoolManager
{
    public const string HolderName = "OUTILS_1POOL_HOLDER";
    public const string DisabledName = "PoolManager is Disabled";

    public static bool disableMe;
    public static bool useCache = true;
    public static GameObject? poolHolder;
    public static List<string>? pooledNames;
    public static List<List<GameObject?>> pooledObjects = [];
    public static int poolMax = 3;

    /// <summary>Names that <see cref="makePools"/> fills; the game's list is empty.</summary>
    public static readonly List<string> NamesToPool = [];

    static PoolManager() => Runtime.RegisterStaticReset(ResetStatics);

    private static void ResetStatics()
    {
        disableMe = false;
        useCache = true;
        poolHolder = null;
        pooledNames = null;
        pooledObjects = [];
        poolMax = 3;
        NamesToPool.Clear();
    }

    public static void init()
    {
        if (disableMe)
        {
            Log.Info("Pool Manager is disabled");
            return;
        }
        if (poolHolder.Alive()) return;
        poolHolder = new GameObject(HolderName);
        poolHolder.Transform.LocalPosition = Vector3.Zero;
        makePools();
    }

    public static void makePools()
    {
        if (disableMe) return;
        clearPools();
        if (!useCache) return;
        pooledNames = new List<string>(NamesToPool);
        foreach (var _ in pooledNames) pooledObjects.Add([]);
        for (int i = 0; i < pooledNames.Count; i++)
        {
            for (int k = 0; k < poolMax; k++)
            {
                var obj = inst(pooledNames[i]);
                pooledObjects[i].Add(obj);
                if (obj == null) continue;
                obj.Transform.SetParent(poolHolder?.Transform, false);
                obj.Name += "_POOL";
                obj.SetActive(false);
            }
        }
    }

    public static void clearPools()
    {
        if (disableMe) return;
        while (pooledObjects.Count > 0)
        {
            var first = pooledObjects[0];
            while (first.Count > 0)
            {
                var obj = first[0];
                first.RemoveAt(0);
                // A spare being cleared goes for good: handing it back to its own pool would only keep it.
                if (obj.Alive()) GameObject.DestroyImmediate(obj);
            }
            pooledObjects.RemoveAt(0);
        }
    }

    public static void cleanup() => clearPools();

    /// <summary>The name of an instance without the pool's and the engine's suffixes.</summary>
    public static string BaseName(string name) => name.Replace("_POOL", "").Replace("(Clone)", "").Replace("_REPOOL", "");

    public static GameObject? make(string inString)
    {
        if (disableMe) return inst("null");
        if (pooledNames != null && !pooledNames.Contains(inString)) return inst(inString);
        if (useCache && pooledNames is { Count: > 0 } && pooledObjects.Count > 0)
        {
            int i = pooledNames.IndexOf(inString);
            var pool = i >= 0 && i < pooledObjects.Count ? pooledObjects[i] : null;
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
        return inst(inString);
    }

    public static void killGameObject(GameObject? inObj, bool childrenOnly)
    {
        if (inObj == null)
        {
            Log.Warning("PoolManager::KillGameObject - passed a null object");
            return;
        }
        int i = pooledNames?.IndexOf(BaseName(inObj.Name)) ?? -1;
        if (i >= 0 && i < pooledObjects.Count)
        {
            var pool = pooledObjects[i];
            if (pool.Contains(inObj)) return;
            if (pool.Count < poolMax)
            {
                pool.Add(inObj);
                inObj.SetActive(false);
                inObj.Transform.SetParent(poolHolder?.Transform, false);
                inObj.Name += "_REPOOL";
                return;
            }
        }
        GameObject.DestroyImmediate(inObj);
    }

    public static GameObject? inst(string inString)
    {
        if (disableMe) return new GameObject(DisabledName);
        return Runtime.Current.Templates.Instantiate(inString);
    }
}
