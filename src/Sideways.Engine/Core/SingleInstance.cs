namespace Sideways.Engine;

/// <summary>
/// The static slot of a component class that keeps one instance. A class chooses its rule by the
/// slot it declares (<c>static readonly FirstWins&lt;T&gt; single = new();</c>):
/// <list type="bullet">
/// <item><see cref="FirstWins{T}"/>: the first live instance keeps the slot; a later copy's object is destroyed.</item>
/// <item><see cref="NewestWins{T}"/>: every new instance takes the slot from the one before.</item>
/// <item><see cref="LaterCopyIdle{T}"/>: the first keeps the slot; a later copy stays but is told it is not the one and does nothing.</item>
/// </list>
/// The holder releases the slot from <c>OnDestroy</c>; a runtime reset empties every slot.
/// </summary>
public abstract class InstanceSlot<T> where T : Component
{
    protected T holder;

    protected InstanceSlot() => Runtime.RegisterReset(() => holder = null);

    /// <summary>The instance holding the slot, or null (a destroyed holder reads as null too).</summary>
    public T Current => holder is not null && !holder.destroyed ? holder : null;

    /// <summary>Whether <paramref name="self"/> is the instance holding the slot.</summary>
    public bool Holds(T self) => self is not null && ReferenceEquals(holder, self) && !holder.destroyed;

    /// <summary>Offers the slot to <paramref name="self"/> (from <c>Awake</c> or <c>Start</c>); true when it holds it afterwards.</summary>
    public abstract bool Claim(T self);

    /// <summary>Empties the slot if it still holds this instance (from <c>OnDestroy</c>).</summary>
    public void Release(T self)
    {
        if (ReferenceEquals(holder, self)) holder = null;
    }

    protected bool TakenByOther(T self) => holder != null && !ReferenceEquals(holder, self);
}

/// <summary>The first live instance keeps the slot; a later copy's object is destroyed.</summary>
public sealed class FirstWins<T> : InstanceSlot<T> where T : Component
{
    public override bool Claim(T self)
    {
        if (TakenByOther(self))
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        holder = self;
        return true;
    }
}

/// <summary>Every new instance takes the slot; the one before simply stops being the current one.</summary>
public sealed class NewestWins<T> : InstanceSlot<T> where T : Component
{
    public override bool Claim(T self)
    {
        holder = self;
        return true;
    }
}

/// <summary>The first live instance keeps the slot; a later copy is left alone but gets false and should do nothing.</summary>
public sealed class LaterCopyIdle<T> : InstanceSlot<T> where T : Component
{
    public override bool Claim(T self)
    {
        if (TakenByOther(self)) return false;
        holder = self;
        return true;
    }
}
