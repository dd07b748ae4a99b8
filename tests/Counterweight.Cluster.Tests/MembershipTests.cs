/*
 * Pins how Options.Parse reads --cluster: kind=connection text becomes a Membership, while a
 * missing kind, connection or value, or an unknown kind, yields null and an error showing a usable
 * form.
 */
using Counterweight.Desktop;

namespace Counterweight.Cluster.Tests;

public class MembershipTests
{
    [Theory]
    [InlineData("redis=localhost:6379", "redis", "localhost:6379")]
    [InlineData("Redis = db:6380,password=secret", "redis", "db:6380,password=secret")]
    [InlineData("postgres=Host=db;Database=orleans;Username=o", "postgres", "Host=db;Database=orleans;Username=o")]
    public void A_membership_names_its_kind_and_keeps_the_rest_as_the_connection(string text, string kind, string connection)
    {
        var o = Options.Parse(["--analyze-level", "1001", "--cluster", text], out var error);
        Assert.True(o != null, error);
        // Only the first equals sign separates, so the postgres case keeps
        // "Host=db;Database=orleans;Username=o" whole; "Redis " must come out trimmed and in lower
        // case.
        Assert.Equal(new Membership(kind, connection), o!.Cluster);
    }

    [Theory]
    [InlineData("localhost:6379")]
    [InlineData("redis=")]
    [InlineData("mongo=db:27017")]
    [InlineData(null)]
    public void A_membership_the_analyser_cannot_join_is_refused_with_an_example(string? text)
    {
        // Null stands for the option given last, with no value after it.
        string[] args = text == null ? ["--cluster"] : ["--cluster", text];
        Assert.Null(Options.Parse(args, out var error));
        Assert.Contains("redis=localhost:6379", error);
    }
}
