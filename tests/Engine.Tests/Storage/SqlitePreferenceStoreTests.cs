using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly PreferenceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("PlayerMoney")]
    [InlineData("it's \"quoted\"; DROP TABLE preferences; --")]
    [InlineData("shopItem-12")]
    [InlineData("")]
    [InlineData("ключ 鍵 مفتاح")]
    public void Values_survive_closing_and_reopening(string key)
    {
        _folder.With(store =>
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            store.SetInt(key, 4200);
            store.SetString(key + "/text", "line one; 'two'");
        });

        _folder.With(store =>
        {
            Assert.Equal(4200, store.GetInt(key));
            Assert.Equal("line one; 'two'", store.GetString(key + "/text"));
            Assert.True(store.HasKey(key));
        });
        Assert.Empty(_folder.LogLines);
    }

    [Fact]
    public void Missing_keys_read_as_the_default()
    {
        _folder.With(store =>
        {
            Assert.Equal(0, store.GetInt("GameMode"));
            Assert.Equal(7, store.GetInt("GameMode", 7));
            Assert.Equal("", store.GetString("GetReward"));
            Assert.False(store.HasKey("GameMode"));
        });
    }

    [Fact]
    public void A_key_holds_one_value_of_one_kind()
    {
        _folder.With(store =>
        {
            store.SetString("GetReward", "true");
            store.SetInt("GetReward", 3);
            store.SetInt("Removeads", 1);
            store.SetString("Removeads", "yes");
        });

        _folder.With(store =>
        {
            Assert.Equal(3, store.GetInt("GetReward"));
            Assert.Equal("", store.GetString("GetReward"));
            Assert.Equal(-1, store.GetInt("Removeads", -1));
            Assert.Equal("yes", store.GetString("Removeads"));
        });
    }

    [Fact]
    public void A_deleted_key_is_gone_after_reopening()
    {
        _folder.With(store =>
        {
            store.SetInt("TorunamentLevel", 2);
            store.SetInt("PlayerMoney", 50);
            store.DeleteKey("TorunamentLevel");
            store.DeleteKey("NeverWritten");
        });

        _folder.With(store =>
        {
            Assert.False(store.HasKey("TorunamentLevel"));
            Assert.Equal(50, store.GetInt("PlayerMoney"));
        });
    }

    [Fact]
    public void A_batch_lands_whole_and_sees_its_own_writes()
    {
        _folder.With(store =>
        {
            store.SetInt("PlayerMoney", 100);
            store.SetInt("TorunamentLevel", 3);
            store.WriteBatch(batch =>
            {
                batch.SetInt("PlayerMoney", batch.GetInt("PlayerMoney") + 5000);
                batch.SetInt("PlayerMoney", batch.GetInt("PlayerMoney") + 1);
                batch.DeleteKey("TorunamentLevel");
                Assert.Equal(0, batch.GetInt("TorunamentLevel"));
                batch.SetString("GetReward", "true");
            });
        });

        _folder.With(store =>
        {
            Assert.Equal(5101, store.GetInt("PlayerMoney"));
            Assert.False(store.HasKey("TorunamentLevel"));
            Assert.Equal("true", store.GetString("GetReward"));
        });
    }

    [Fact]
    public void A_batch_that_throws_writes_nothing()
    {
        _folder.With(store =>
        {
            store.SetInt("PlayerMoney", 300);
            var thrown = Assert.Throws<InvalidOperationException>(() => store.WriteBatch(batch =>
            {
                batch.SetInt("PlayerMoney", 0);
                batch.SetInt("shopItem-12", 1);
                store.SetInt("PlayerWins", 9);
                batch.DeleteKey("PlayerMoney");
                throw new InvalidOperationException("purchase failed");
            }));
            Assert.Equal("purchase failed", thrown.Message);
            Assert.Equal(300, store.GetInt("PlayerMoney"));
            Assert.False(store.HasKey("shopItem-12"));
            Assert.False(store.HasKey("PlayerWins"));
        });

        _folder.With(store =>
        {
            Assert.Equal(300, store.GetInt("PlayerMoney"));
            Assert.False(store.HasKey("shopItem-12"));
            Assert.False(store.HasKey("PlayerWins"));
        });
    }

    [Fact]
    public void A_writer_kept_past_its_batch_refuses_writes()
    {
        _folder.With(store =>
        {
            IPreferenceWriter? kept = null;
            store.WriteBatch(batch => kept = batch);
            Assert.Throws<InvalidOperationException>(() => kept!.SetInt("PlayerMoney", 1));
            Assert.False(store.HasKey("PlayerMoney"));
        });
    }
}
