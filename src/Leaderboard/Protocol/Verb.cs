namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// One thing an address can ask, "{code}/{name}/..." or "{code}/board/{board}/{name}/...": the
/// code it needs (a writing verb needs the write code, is rate limited as a write and is refused
/// on a week that is not the current one), whether it is sent as a POST with a body, and what
/// answers it. Every verb takes a board.
/// </summary>
public sealed record Verb(string Name, bool Writes, Func<BoardRequest, Task<IResult>> Answer, bool Posts = false);
