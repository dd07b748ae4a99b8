namespace Counterweight.Cluster;

/// <summary>
/// Where the silos of a cluster find each other (--cluster): a Redis server, or a PostgreSQL database through
/// Orleans' ADO.NET provider (its membership tables created first with Orleans' own scripts).
/// </summary>
public sealed record Membership(string Kind, string Connection)
{
    public const string Redis = "redis";
    public const string Postgres = "postgres";

    /// <summary>Reads <c>redis=HOST:PORT</c> or <c>postgres=CONNECTION STRING</c>; null with a reason otherwise.</summary>
    public static Membership? Parse(string text, out string? error)
    {
        error = null;
        int eq = text.IndexOf('=');
        string kind = eq > 0 ? text[..eq].Trim().ToLowerInvariant() : "";
        string connection = eq > 0 ? text[(eq + 1)..].Trim() : "";
        if (kind is not (Redis or Postgres) || connection.Length == 0)
        {
            error = "--cluster needs a membership, for example redis=localhost:6379 or postgres=\"Host=db;Database=orleans;Username=orleans;Password=...\"";
            return null;
        }
        return new Membership(kind, connection);
    }
}
