namespace Sideways.Engine;

/// <summary>
/// What a scene query may hit: the layers, whether triggers count, and what the caster looks past
/// (its own body, or everything under its own object), so a car's ground ray or a walker's look-ahead
/// never stops on itself. The default value hits nothing; start from <see cref="Layers"/>.
/// </summary>
public readonly struct QueryFilter
{
    public readonly int layerMask;
    public readonly QueryTriggerInteraction triggers;
    /// <summary>Colliders of this body are passed over.</summary>
    public readonly Rigidbody ignoredBody;
    /// <summary>Colliders on this object or below it are passed over.</summary>
    public readonly Transform ignoredRoot;

    public QueryFilter(int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal,
        Rigidbody ignoredBody = null, Transform ignoredRoot = null)
    {
        this.layerMask = layerMask;
        this.triggers = triggers;
        this.ignoredBody = ignoredBody;
        this.ignoredRoot = ignoredRoot;
    }

    /// <summary>Solid colliders on these layers; triggers are not hit.</summary>
    public static QueryFilter Solid(int layerMask) => new(layerMask, QueryTriggerInteraction.Ignore);

    /// <summary>These layers, triggers as <see cref="Physics.queriesHitTriggers"/> says.</summary>
    public static QueryFilter Layers(int layerMask) => new(layerMask);

    public QueryFilter Ignoring(Rigidbody body) => new(layerMask, triggers, body, ignoredRoot);

    public QueryFilter Ignoring(Transform root) => new(layerMask, triggers, ignoredBody, root);

    internal bool HitsTriggers => Physics.HitsTriggers(triggers);

    /// <summary>Whether a collider on the right layer is one the caster looks past.</summary>
    internal bool Ignores(Collider c)
        => (ignoredBody is not null && ReferenceEquals(c.owner, ignoredBody))
        || (ignoredRoot is not null && c.transform.IsChildOf(ignoredRoot));
}
