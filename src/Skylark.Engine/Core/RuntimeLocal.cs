namespace Skylark.Engine.Core;

/// <summary>
/// A value that belongs to the current <see cref="Runtime"/>: after <see cref="Runtime.Reset"/> the next
/// read makes a fresh one, so registries of renderers, widgets and sources never leak from one run (or test) to the next.
/// </summary>
public sealed class RuntimeLocal<T>(Func<Runtime, T> create) where T : class
{
    private Runtime? _owner;
    private T? _value;

    public T Value
    {
        get
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(rt, _owner) || _value == null)
            {
                _value = create(rt);
                _owner = rt;
            }
            return _value;
        }
    }
}
