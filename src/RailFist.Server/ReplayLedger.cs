using Microsoft.Data.Sqlite;
using RailFist.Game.Replay;

namespace RailFist.Server;

/// <summary>One uploaded replay and what playing it proved.</summary>
public sealed record ReplayMark(long Ticket, string Id, string State, string? Reason, int Score, int Kills, int Belt, bool Endless);

/// <summary>A device's best records that a replay proved.</summary>
public readonly record struct ProvenRecords(int Score, int Belt);

/// <summary>
/// What the server knows of uploaded replays, in its own SQLite file beside the store ("replays.db"):
/// each upload is pending, then verified or refused with the reason. A leaderboard row is verified when
/// a verified replay of that device reached the record the row shows.
/// </summary>
public sealed class ReplayLedger : IDisposable
{
    public const string FileName = "replays.db";
    public const string Pending = "pending", Verified = "verified", Refused = "refused";

    readonly SqliteConnection db;
    readonly object gate = new();

    public ReplayLedger(string folder)
    {
        Directory.CreateDirectory(folder);
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, FileName), DefaultTimeout = 30 }.ToString());
        db.Open();
        Run("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        Run("""
            CREATE TABLE IF NOT EXISTS replays(
              ticket INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL, state TEXT NOT NULL, reason TEXT,
              score INTEGER NOT NULL DEFAULT 0, kills INTEGER NOT NULL DEFAULT 0, belt INTEGER NOT NULL DEFAULT 0,
              endless INTEGER NOT NULL DEFAULT 0, bytes INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS replays_id ON replays(id, state);
            """);
        // A replay still waiting when the server stopped was never played: it is refused, and may be sent again.
        Run($"UPDATE replays SET state = '{Refused}', reason = 'the server stopped before it was played; send it again' WHERE state = '{Pending}'");
    }

    void Run(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public long Add(string id, int bytes)
    {
        lock (gate)
        {
            using var c = db.CreateCommand();
            c.CommandText = "INSERT INTO replays(id, state, bytes) VALUES ($id, $state, $bytes); SELECT last_insert_rowid();";
            c.Parameters.AddWithValue("$id", id);
            c.Parameters.AddWithValue("$state", Pending);
            c.Parameters.AddWithValue("$bytes", bytes);
            return (long)c.ExecuteScalar()!;
        }
    }

    public void Mark(long ticket, bool verified, string? reason, ReplayOutcome outcome)
    {
        lock (gate)
        {
            using var c = db.CreateCommand();
            c.CommandText = "UPDATE replays SET state = $state, reason = $reason, score = $score, kills = $kills, belt = $belt, endless = $endless WHERE ticket = $ticket";
            c.Parameters.AddWithValue("$state", verified ? Verified : Refused);
            c.Parameters.AddWithValue("$reason", (object?)reason ?? DBNull.Value);
            c.Parameters.AddWithValue("$score", outcome.Score);
            c.Parameters.AddWithValue("$kills", outcome.Kills);
            c.Parameters.AddWithValue("$belt", outcome.Belt);
            c.Parameters.AddWithValue("$endless", outcome.Endless ? 1 : 0);
            c.Parameters.AddWithValue("$ticket", ticket);
            c.ExecuteNonQuery();
        }
    }

    /// <summary>The replay of a ticket, or the latest of a device (ticket 0).</summary>
    public ReplayMark? Find(string id, long ticket = 0)
    {
        lock (gate)
        {
            using var c = db.CreateCommand();
            c.CommandText = ticket > 0
                ? "SELECT ticket, id, state, reason, score, kills, belt, endless FROM replays WHERE id = $id AND ticket = $ticket"
                : "SELECT ticket, id, state, reason, score, kills, belt, endless FROM replays WHERE id = $id ORDER BY ticket DESC LIMIT 1";
            c.Parameters.AddWithValue("$id", id);
            if (ticket > 0) c.Parameters.AddWithValue("$ticket", ticket);
            using var r = c.ExecuteReader();
            if (!r.Read()) return null;
            return new ReplayMark(r.GetInt64(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7) == 1);
        }
    }

    /// <summary>The proven records of each of the devices that have any.</summary>
    public Dictionary<string, ProvenRecords> Proven(IReadOnlyCollection<string> ids)
    {
        var found = new Dictionary<string, ProvenRecords>();
        lock (gate)
        {
            using var c = db.CreateCommand();
            c.CommandText = $"SELECT MAX(CASE WHEN endless = 1 THEN score ELSE 0 END), MAX(belt) FROM replays WHERE id = $id AND state = '{Verified}'";
            var p = c.Parameters.Add("$id", SqliteType.Text);
            foreach (var id in ids)
            {
                p.Value = id;
                using var r = c.ExecuteReader();
                if (r.Read() && !r.IsDBNull(0)) found[id] = new ProvenRecords(r.GetInt32(0), r.GetInt32(1));
            }
        }
        return found;
    }

    /// <summary>The devices with the best proven scores (or belts), best first, ties by id.</summary>
    public IReadOnlyList<(string Id, ProvenRecords Records)> Top(bool byBelt, int count)
    {
        var rows = new List<(string, ProvenRecords)>();
        lock (gate)
        {
            using var c = db.CreateCommand();
            c.CommandText = (byBelt
                ? $"SELECT id, MAX(CASE WHEN endless = 1 THEN score ELSE 0 END) AS s, MAX(belt) AS b FROM replays WHERE state = '{Verified}' GROUP BY id ORDER BY b DESC, id ASC LIMIT $n"
                : $"SELECT id, MAX(CASE WHEN endless = 1 THEN score ELSE 0 END) AS s, MAX(belt) AS b FROM replays WHERE state = '{Verified}' GROUP BY id ORDER BY s DESC, id ASC LIMIT $n");
            c.Parameters.AddWithValue("$n", count);
            using var r = c.ExecuteReader();
            while (r.Read()) rows.Add((r.GetString(0), new ProvenRecords(r.GetInt32(1), r.GetInt32(2))));
        }
        return rows;
    }

    public void Dispose() => db.Dispose();
}
