namespace Offroad.Game.Ads;

/// <summary>The work of one event's dispatched action, for the three tiers at once, done in this order: the pre-guard
/// steps, the guard, status, loaded flags, clean-up, the line, the member, the reward, the flags, the replacement,
/// the latch, the next load. Steps whose relative order nobody can see (a status and a flag, a member and a line)
/// keep this one order; the ones that can be seen (a line before the load it causes, before the reward callback)
/// keep theirs. The steps that name the next tier's delegate (clean-up, the next load) do nothing at Low.</summary>
/// <param name="Line">The ad log line; a failure appends the failure's text. Null: no line.</param>
/// <param name="HandlerLine">A plain line the handler writes on the event thread, before it posts.</param>
/// <param name="EarlyStatus">Set the status before the guard, whatever the tier flags say.</param>
/// <param name="EarlyMember">Report the member before the guard.</param>
/// <param name="Cleanup">Remove one of this manager's entries from the delegate this tier's load subscribed to.</param>
/// <param name="Loaded">The format's loaded flag becomes this.</param>
/// <param name="TierLoaded">The tier's own loaded flag becomes this.</param>
/// <param name="Pay">Invoke the reward slot <see cref="AdmobAdsManager.NotifyReward"/>.</param>
/// <param name="Replace">Replace the tier's object with a new one for the same unit.</param>
/// <param name="Latch">At Low only: set the format's failed latch.</param>
/// <param name="Next">Invoke the next tier's fallback delegate (the failure walk).</param>
/// <param name="Reload">Call the format's load again.</param>
public sealed record Row(PerTier<string?> Line = default, PerTier<AdmobGAEvents?> Member = default, AdLoadingStatus? Status = null,
    PerTier<FlagStep> Flags = default, bool Cleanup = false, bool? Loaded = null, PerTier<Guard> Guard = default,
    PerTier<string?> HandlerLine = default, bool EarlyStatus = false, bool EarlyMember = false, bool? TierLoaded = null,
    bool Pay = false, PerTier<bool> Replace = default, bool Latch = false, bool Next = false, bool Reload = false)
{
    /// <summary>This work with a format's own lines and members: the shape a format family shares, made one format's.</summary>
    public Row Says(PerTier<string?> line, PerTier<AdmobGAEvents?> member) => this with { Line = line, Member = member };
}
