/*
 * Feeds ConsentStore files it cannot use, in a folder made for each test, and checks that Load
 * answers None, that the bad file is kept under another name, and that a later Save still works.
 * The messages go to a StringWriter so that they can be checked too.
 */
using Silverback.Platform.AdsSdk;

namespace Silverback.Platform.Tests.AdsSdk;

public sealed class ConsentStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-consent-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_damaged_answer_is_moved_aside_whole_and_never_over_an_earlier_copy()
    {
        var path = Path.Combine(_dir, "consent.json");
        var said = new StringWriter();
        var store = new ConsentStore(path, said);
        // One is not text at all and the other is JSON cut short, and they differ so that each
        // copy can be told from the other.
        byte[] first = [1, 2, 3, 0xff], second = "{\"decision\":"u8.ToArray();

        File.WriteAllBytes(path, first);
        Assert.Equal(ConsentDecision.None, store.Load());
        File.WriteAllBytes(path, second);
        Assert.Equal(ConsentDecision.None, store.Load());

        Assert.False(File.Exists(path));
        Assert.Equal(first, File.ReadAllBytes(path + ".corrupt"));
        Assert.Equal(second, File.ReadAllBytes(path + ".corrupt.1"));
        var lines = said.ToString().Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains("moved it to", lines[0]);

        // and a new answer is stored as usual
        store.Save(ConsentDecision.Granted);
        Assert.Equal(ConsentDecision.Granted, new ConsentStore(path, said).Load());
    }

    [Fact]
    public void A_planted_link_and_an_oversized_file_are_never_read_through_and_the_answer_lands_in_the_folder()
    {
        var path = Path.Combine(_dir, "consent.json");
        var victim = Path.Combine(_dir, "..", Path.GetFileName(_dir) + "-victim");
        File.WriteAllText(victim, "{\"decision\":\"granted\"}");
        // The target lies beside the test folder, not in it, so Dispose would leave it behind; the
        // finally block removes it.
        try
        {
            File.CreateSymbolicLink(path, victim);
            // the old fixed temporary name, planted too
            File.CreateSymbolicLink(path + ".tmp", victim);
            var said = new StringWriter();
            var store = new ConsentStore(path, said);
            Assert.Equal(ConsentDecision.None, store.Load());
            Assert.Contains("is a link", said.ToString());
            // Save has to replace the link at the path with a real file. Writing through it would
            // change the target, which the next check compares.
            store.Save(ConsentDecision.Denied);
            Assert.Equal("{\"decision\":\"granted\"}", File.ReadAllText(victim));
            Assert.Equal(ConsentDecision.Denied, new ConsentStore(path).Load());
            // The two are the new answer and the planted .tmp link; Save leaves no temporary file
            // of its own.
            Assert.Equal(2, Directory.GetFiles(_dir).Length);

            // a huge file is set aside unread, like any other that is not an answer
            File.WriteAllBytes(path, new byte[ConsentStore.MaxBytes + 1]);
            Assert.Equal(ConsentDecision.None, store.Load());
            Assert.True(File.Exists(path + ".corrupt"));
        }
        finally
        {
            File.Delete(victim);
        }
    }
}
