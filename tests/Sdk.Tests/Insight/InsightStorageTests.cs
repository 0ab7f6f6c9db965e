/*
 * Checks the failure path of InsightEventQueue.Open: a file that is no database gives way to a
 * fresh queue, and when that cannot be written either, the caller gets an InsightStorageException
 * that carries the SqliteException inside and repeats its message.
 */
using Microsoft.Data.Sqlite;
using Sdk.Insight;

namespace Sdk.Tests.Insight;

public class InsightStorageTests
{
    [Fact]
    public void A_queue_that_cannot_be_stored_even_afresh_fails_with_its_own_exception_keeping_the_cause()
    {
        using var fixture = new InsightFixture();
        Directory.CreateDirectory(Path.GetDirectoryName(fixture.QueueFile)!);
        File.WriteAllText(fixture.QueueFile, "not a database, just text that is long enough to be read as a header");
        // The fresh queue that replaces the broken file cannot write its log either.
        Directory.CreateDirectory(fixture.QueueFile + "-wal");

        var error = Assert.Throws<InsightStorageException>(() => InsightEventQueue.Open(fixture.QueueFile));

        var cause = Assert.IsType<SqliteException>(error.InnerException);
        Assert.Equal(cause.Message, error.Message);
    }
}
