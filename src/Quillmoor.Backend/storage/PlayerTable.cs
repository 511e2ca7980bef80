namespace Quillmoor.Backend;

/// <summary>
/// One table that holds a player's rows. <see cref="Where"/> finds them, with @p the player's
/// number and @t their id as text; <see cref="Columns"/> are those an export shows (never a
/// secret); <see cref="JoinSql"/> moves a guest's rows (@guest) to the player they join
/// (@player), or is null where the join itself handles the table or the rows follow another's.
/// </summary>
internal sealed record PlayerTable(string Name, string Columns, string Where, string? JoinSql);
