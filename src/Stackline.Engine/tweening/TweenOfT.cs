namespace Stackline.Engine.Tweening;

/// <summary>A tween of a value of type <typeparamref name="T"/> between a start and an end value.</summary>
public abstract class Tween<T> : Tween
{
    protected Tween(T start, T end, float duration)
        : base(duration)
    {
        StartValue = start;
        EndValue = end;
    }

    /// <summary>The value at the start; read from the property when the tween is built unless set by <see cref="From"/>.</summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    /// <summary>Makes <paramref name="value"/> the start value; the property jumps to where the tween now stands (at once).</summary>
    public Tween<T> From(T value)
    {
        if (!IsKilled)
        {
            StartValue = value;
            Sample();
        }

        return this;
    }
}
