using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Finds the live, enabled components that implement a hook interface and calls them. The open
/// world's controllers announce what happens through these calls; a feature plugs in by
/// implementing the interface on its own component, without the controllers knowing it.
/// </summary>
public static class Hooks
{
    // Lists are rented so a hook that raises another hook does not clobber the outer walk.
    static readonly Stack<List<Behaviour>> pool = new();

    static List<Behaviour> Rent()
    {
        var list = pool.Count > 0 ? pool.Pop() : new List<Behaviour>(32);
        Runtime.CollectActive(list);
        return list;
    }

    static void Return(List<Behaviour> list)
    {
        list.Clear();
        pool.Push(list);
    }

    /// <summary>Calls <paramref name="call"/> on every enabled implementer of <typeparamref name="T"/>.</summary>
    public static void Each<T>(Action<T> call) where T : class
    {
        var list = Rent();
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].enabled && list[i] is T hook) call(hook);
        }
        finally { Return(list); }
    }

    /// <summary>As <see cref="Each{T}(Action{T})"/> with an argument, so a static lambda allocates nothing.</summary>
    public static void Each<T, TArg>(TArg arg, Action<T, TArg> call) where T : class
    {
        var list = Rent();
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].enabled && list[i] is T hook) call(hook, arg);
        }
        finally { Return(list); }
    }

    /// <summary>The first enabled implementer of <typeparamref name="T"/>, or null.</summary>
    public static T First<T>() where T : class
    {
        var list = Rent();
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].enabled && list[i] is T hook) return hook;
            return null;
        }
        finally { Return(list); }
    }

    /// <summary>Whether any enabled implementer answers true; stops at the first that does.</summary>
    public static bool Any<T>(Func<T, bool> test) where T : class
    {
        var list = Rent();
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].enabled && list[i] is T hook && test(hook)) return true;
            return false;
        }
        finally { Return(list); }
    }

    /// <summary>As <see cref="Any{T}(Func{T, bool})"/> with an argument.</summary>
    public static bool Any<T, TArg>(TArg arg, Func<T, TArg, bool> test) where T : class
    {
        var list = Rent();
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].enabled && list[i] is T hook && test(hook, arg)) return true;
            return false;
        }
        finally { Return(list); }
    }
}
