/*
 * Runs a batch's reads and writes through four commands that live as long as the writer, changing
 * only their parameter values between calls. A caller passes its transaction to Begin, makes the
 * score, band and prune calls, then calls End; committing stays with the caller. Band differences
 * are collected in a dictionary, as ScoreBands.Count does, and go through MoveBands in that
 * transaction, so ranks keep agreeing with the scores. The commands are shared state, so calls
 * must not overlap.
 */
using Microsoft.Data.Sqlite;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>The writer connection's statements, prepared once and bound to each batch's transaction in turn.</summary>
internal sealed class SqliteBatchWriter : IDisposable
{
    private readonly SqliteCommand _scoreOf;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _band;
    private readonly SqliteCommand _prune;
    /// <summary>
    /// Begin, End and Dispose reach the commands through this array, so a new command must be
    /// listed here too.
    /// </summary>
    private readonly SqliteCommand[] _all;

    /// <summary>
    /// The order of the parameters declared here is the order of the indexes the other methods bind
    /// by; the SQL passed in must use the same names.
    /// </summary>
    public SqliteBatchWriter(SqliteConnection connection, string upsert, string band, string prune)
    {
        _scoreOf = Command(connection, "SELECT score FROM scores WHERE board = @board AND name = @name", ("@board", SqliteType.Text), ("@name", SqliteType.Text));
        _upsert = Command(connection, upsert, ("@board", SqliteType.Text), ("@name", SqliteType.Text), ("@score", SqliteType.Integer),
            ("@seconds", SqliteType.Integer), ("@text", SqliteType.Text), ("@achieved", SqliteType.Integer), ("@verified", SqliteType.Integer));
        _band = Command(connection, band, ("@board", SqliteType.Text), ("@level", SqliteType.Integer), ("@prefix", SqliteType.Integer), ("@change", SqliteType.Integer));
        _prune = Command(connection, prune, ("@first", SqliteType.Text), ("@kept", SqliteType.Text));
        _all = [_scoreOf, _upsert, _band, _prune];
    }

    /// <summary>
    /// Must come before the batch's other calls: SQLite commands refuse to run while their
    /// connection has a transaction they do not carry.
    /// </summary>
    public void Begin(SqliteTransaction transaction)
    {
        foreach (SqliteCommand command in _all)
            command.Transaction = transaction;
    }

    public void End()
    {
        foreach (SqliteCommand command in _all)
            command.Transaction = null;
    }

    /// <summary>
    /// SQLite integers arrive as long; a missing row gives null, which fails the pattern.
    /// </summary>
    public int? ScoreOf(string board, string name)
    {
        _scoreOf.Parameters[0].Value = board;
        _scoreOf.Parameters[1].Value = name;
        return _scoreOf.ExecuteScalar() is long score ? (int)score : null;
    }

    /// <summary>True when the entry was stored (new, or better than the name's score on the board).</summary>
    public bool Upsert(string board, ScoreEntry entry)
    {
        SqliteParameterCollection p = _upsert.Parameters;
        p[0].Value = board;
        p[1].Value = entry.Name;
        p[2].Value = entry.Score;
        p[3].Value = entry.Seconds;
        p[4].Value = entry.Text;
        p[5].Value = entry.Date.ToUnixTimeMilliseconds();
        p[6].Value = entry.Verified ? 1 : 0;
        return _upsert.ExecuteNonQuery() > 0;
    }

    /// <summary>Applies the batch's band changes.</summary>
    public void MoveBands(Dictionary<BandKey, int> changes)
    {
        foreach ((BandKey key, int change) in changes)
        {
            // Opposite changes cancel: moving from score 100 to 101 nets zero at levels 0 to 7,
            // leaving two writes at level 8.
            if (change == 0)
                continue;
            _band.Parameters[0].Value = key.Board;
            _band.Parameters[1].Value = key.Level;
            _band.Parameters[2].Value = key.Prefix;
            _band.Parameters[3].Value = change;
            _band.ExecuteNonQuery();
        }
    }

    /// <summary>Deletes every board from <paramref name="first"/> up to, not including, <paramref name="kept"/>.</summary>
    public void Prune(string first, string kept)
    {
        _prune.Parameters[0].Value = first;
        _prune.Parameters[1].Value = kept;
        _prune.ExecuteNonQuery();
    }

    /// <summary>
    /// Releases the commands only; the connection stays open for its owner.
    /// </summary>
    public void Dispose()
    {
        foreach (SqliteCommand command in _all)
            command.Dispose();
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, SqliteType Type)[] parameters)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, SqliteType type) in parameters)
            command.Parameters.Add(name, type);
        return command;
    }
}
