namespace CannonClash.Platform;

/// <summary>A member that files may set, with the reader for its type.</summary>
internal sealed record MemberSlot(LevelDataMember Member, ValueReader Reader);
