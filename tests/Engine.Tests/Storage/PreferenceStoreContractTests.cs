/*
 * Runs one set of tests over the in-memory and the SQLite preference store, so both keep the same
 * rules. Each test makes a StoreUnderTest for its kind, works on its Store and reads through
 * Reopen to see what outlasts the store that wrote it. The rules cover batches that land whole or
 * not at all, nested batches, writers that end with their batch, refused writes, and defaults with
 * one value kind per key. Refuse and Accept switch between failing and working writes.
 */
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

/// <summary>What every preference store must do alike: the game's tests run on the in-memory one, the game on the file.</summary>
public sealed class PreferenceStoreContractTests
{
    public static TheoryData<StoreKind> Kinds => [StoreKind.InMemory, StoreKind.Sqlite];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_batch_lands_whole_and_sees_its_own_writes(StoreKind kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        store.SetInt("PlayerMoney", 100);
        store.SetInt("TorunamentLevel", 3);
        Assert.True(store.WriteBatch(batch =>
        {
            // Reads inside the batch see its earlier writes: 100 + 5000 gives 5100, and the next
            // line reads that and makes it 5101.
            batch.SetInt("PlayerMoney", batch.GetInt("PlayerMoney") + 5000);
            batch.SetInt("PlayerMoney", batch.GetInt("PlayerMoney") + 1);
            batch.DeleteKey("TorunamentLevel");
            // A key deleted in the batch already reads as the default there.
            Assert.Equal(0, batch.GetInt("TorunamentLevel"));
            batch.SetString("GetReward", "true");
        }));

        store = subject.Reopen();
        Assert.Equal(5101, store.GetInt("PlayerMoney"));
        Assert.False(store.HasKey("TorunamentLevel"));
        Assert.Equal("true", store.GetString("GetReward"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_batch_that_throws_writes_nothing(StoreKind kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        store.SetInt("PlayerMoney", 300);
        // WriteBatch lets the callback's own exception through, so the caller can tell why the
        // batch was dropped.
        var thrown = Assert.Throws<InvalidOperationException>(() => store.WriteBatch(batch =>
        {
            batch.SetInt("PlayerMoney", 0);
            batch.SetInt("shopItem-12", 1);
            // Written through the store and not the batch, yet it joins the open batch and is
            // dropped with it.
            store.SetInt("PlayerWins", 9);
            batch.DeleteKey("PlayerMoney");
            throw new InvalidOperationException("purchase failed");
        }));

        Assert.Equal("purchase failed", thrown.Message);
        // The array is built before the loop starts, so Reopen has run by the time the first store
        // is read; that store must stay readable.
        foreach (var seen in new[] { store, subject.Reopen() })
        {
            Assert.Equal(300, seen.GetInt("PlayerMoney"));
            Assert.False(seen.HasKey("shopItem-12"));
            Assert.False(seen.HasKey("PlayerWins"));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_inner_batch_lands_only_with_its_outer_batch(StoreKind kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        Assert.Throws<InvalidOperationException>(() => store.WriteBatch(outer =>
        {
            // Once the inner batch ends, its write is visible to the outer writer but not to reads
            // through the store, which show just what has landed.
            store.WriteBatch(inner => inner.SetInt("PlayerWins", 1));
            Assert.Equal(1, outer.GetInt("PlayerWins"));
            Assert.False(store.HasKey("PlayerWins"));
            throw new InvalidOperationException("match end failed");
        }));

        Assert.False(store.HasKey("PlayerWins"));
        Assert.False(subject.Reopen().HasKey("PlayerWins"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_inner_batch_that_throws_leaves_nothing_in_the_outer_one(StoreKind kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        store.WriteBatch(outer =>
        {
            outer.SetInt("PlayerMoney", 100);
            try
            {
                // The inner batch works on top of the outer one's 100. When it throws, PlayerMoney
                // goes back to that 100, not to its state before the outer batch.
                store.WriteBatch(inner =>
                {
                    inner.SetInt("PlayerMoney", 0);
                    inner.SetInt("shopItem-3", 1);
                    throw new InvalidOperationException("purchase failed");
                });
            }
            catch (InvalidOperationException)
            {
                // The purchase is abandoned; the rest of the outer batch goes on.
            }

            Assert.Equal(100, outer.GetInt("PlayerMoney"));
            outer.SetInt("PlayerWins", 1);
        });

        store = subject.Reopen();
        Assert.Equal(100, store.GetInt("PlayerMoney"));
        Assert.Equal(1, store.GetInt("PlayerWins"));
        Assert.False(store.HasKey("shopItem-3"));
    }

    /// <summary>
    /// The ways a kept writer is used too late. InnerWriter differs in which writer is kept, not in
    /// the call made on it.
    /// </summary>
    public enum LateUse
    {
        Read,
        SetInt,
        SetString,
        Delete,
        InnerWriter,
    }

    [Theory]
    [InlineData(StoreKind.InMemory, LateUse.Read)]
    [InlineData(StoreKind.InMemory, LateUse.SetInt)]
    [InlineData(StoreKind.InMemory, LateUse.SetString)]
    [InlineData(StoreKind.InMemory, LateUse.Delete)]
    [InlineData(StoreKind.InMemory, LateUse.InnerWriter)]
    [InlineData(StoreKind.Sqlite, LateUse.Read)]
    [InlineData(StoreKind.Sqlite, LateUse.SetInt)]
    [InlineData(StoreKind.Sqlite, LateUse.SetString)]
    [InlineData(StoreKind.Sqlite, LateUse.Delete)]
    [InlineData(StoreKind.Sqlite, LateUse.InnerWriter)]
    public void A_writer_used_after_its_batch_ended_throws(StoreKind kind, LateUse use)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        store.SetInt("PlayerMoney", 7);
        // Filled while WriteBatch runs its callback, which happens before WriteBatch returns;
        // hence the null-forgiving uses below.
        IPreferenceWriter? kept = null;
        store.WriteBatch(outer =>
        {
            if (use == LateUse.InnerWriter)
            {
                store.WriteBatch(inner => kept = inner);
            }
            else
            {
                kept = outer;
            }
        });

        // SetInt and InnerWriter share the default case: both try to set PlayerMoney to 1, and the
        // 7 must remain.
        Action late = use switch
        {
            LateUse.Read => () => kept!.GetInt("PlayerMoney"),
            LateUse.SetString => () => kept!.SetString("GetReward", "true"),
            LateUse.Delete => () => kept!.DeleteKey("PlayerMoney"),
            _ => () => kept!.SetInt("PlayerMoney", 1),
        };
        Assert.Throws<InvalidOperationException>(late);
        Assert.Equal(7, subject.Reopen().GetInt("PlayerMoney"));
        Assert.False(store.HasKey("GetReward"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_refused_write_changes_nothing_and_the_next_one_carries_none_of_it(StoreKind kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        store.WriteBatch(writes =>
        {
            writes.SetInt("PlayerMoney", 700);
            writes.SetInt("PlayerWins", 3);
        });

        subject.Refuse();
        // A refused batch reports false instead of throwing. Its 4 wins and 800 money must not
        // linger in what the store reads.
        Assert.False(store.WriteBatch(writes =>
        {
            writes.SetInt("PlayerWins", writes.GetInt("PlayerWins") + 1);
            writes.SetInt("PlayerMoney", writes.GetInt("PlayerMoney") + 100);
        }));
        // A single write is refused without an exception too; the key stays missing.
        store.SetInt("GetReward", 1);
        Assert.Equal(700, store.GetInt("PlayerMoney"));
        Assert.Equal(3, store.GetInt("PlayerWins"));
        Assert.False(store.HasKey("GetReward"));

        subject.Accept();
        Assert.True(store.WriteBatch(writes =>
        {
            // Starts from 700, so 400 is expected; 500 would mean the refused batch had been
            // carried along.
            writes.SetInt("PlayerMoney", writes.GetInt("PlayerMoney") - 300);
            writes.SetInt("shopItem-12", 1);
        }));

        store = subject.Reopen();
        Assert.Equal(400, store.GetInt("PlayerMoney"));
        Assert.Equal(3, store.GetInt("PlayerWins"));
        Assert.Equal(1, store.GetInt("shopItem-12"));
        Assert.False(store.HasKey("GetReward"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Missing_keys_read_as_the_default_and_a_key_holds_one_kind(StoreKind kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        Assert.Equal(0, store.GetInt("GameMode"));
        Assert.Equal(7, store.GetInt("GameMode", 7));
        Assert.Equal("", store.GetString("GetReward"));
        // The later write replaces the earlier one even across kinds. GetReward ends as the
        // integer 3, so reading it as a string gives the default; Removeads ends as a string, so
        // reading it as an integer gives the -1 passed in.
        store.SetString("GetReward", "true");
        store.SetInt("GetReward", 3);
        store.SetInt("Removeads", 1);
        store.SetString("Removeads", "yes");

        store = subject.Reopen();
        Assert.Equal(3, store.GetInt("GetReward"));
        Assert.Equal("", store.GetString("GetReward"));
        Assert.Equal(-1, store.GetInt("Removeads", -1));
        Assert.Equal("yes", store.GetString("Removeads"));
        Assert.Equal(SavingProblem.None, store.SavingProblem);
    }
}
