/*
 * Checks what the SQLite store keeps between one opening of the file and the next: values,
 * overwritten kinds and deletions. The tests write in one With call and read in another, so that
 * the answers come from the file and not from the memory of the store that wrote them. An empty
 * log stands for an ordinary opening, with nothing moved aside or refused.
 */
using Microsoft.Data.Sqlite;
using TableFlick.Engine.Storage;

namespace TableFlick.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly PreferenceFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The keys include quotes with SQL inside, an empty key and non-Latin scripts. They would
    /// break a store that pasted keys into its SQL text or treated an empty key as missing.
    /// </summary>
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
            // The text goes under a key of its own, since writing it under the same key would
            // replace the number.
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

    // The file as earlier versions of the game wrote it, through another SQLite client: every value a player saved reads back.
    [Fact]
    public void A_file_written_by_another_client_reads_back_whole()
    {
        using (var connection = new SqliteConnection($"Data Source={_folder.FilePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Besides integers and texts the table holds a real number and a blob, two kinds for
            // which the tests expect no preference value.
            command.CommandText =
                "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value NOT NULL); PRAGMA user_version = 1; " +
                "INSERT INTO preferences VALUES ('PlayerMoney', 4321), ('TorunamentLevel', -2), " +
                "('Name', 'لاعب ''one'''), ('Empty', ''), ('Odd', 1.5), ('Blob', x'00ff');";
            command.ExecuteNonQuery();
        }

        _folder.With(store =>
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            Assert.Equal(4321, store.GetInt("PlayerMoney"));
            Assert.Equal(-2, store.GetInt("TorunamentLevel"));
            Assert.Equal("لاعب 'one'", store.GetString("Name"));
            Assert.True(store.HasKey("Empty"));
            // Rows of a foreign kind read as absent, yet they must not make the whole file count
            // as damaged: the store is still the SQLite one and the log stays empty.
            Assert.False(store.HasKey("Odd"));
            Assert.False(store.HasKey("Blob"));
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
            // Checked after the reads, because reading with a default of 7 must not store that 7.
            Assert.False(store.HasKey("GameMode"));
        });
    }

    [Fact]
    public void A_key_holds_one_value_of_one_kind()
    {
        _folder.With(store =>
        {
            store.SetString("GetReward", "true");
            // The later write wins and takes the kind with it, so GetReward ends as the number 3
            // and its text reads as the default.
            store.SetInt("GetReward", 3);
            store.SetInt("Removeads", 1);
            store.SetString("Removeads", "yes");
        });

        _folder.With(store =>
        {
            Assert.Equal(3, store.GetInt("GetReward"));
            Assert.Equal("", store.GetString("GetReward"));
            // A value of the other kind is not converted: the key holds "yes", so the number asked
            // for is the caller's default, -1.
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
            // Deleting a key that was never written must pass quietly and leave the other values
            // alone.
            store.DeleteKey("NeverWritten");
        });

        _folder.With(store =>
        {
            Assert.False(store.HasKey("TorunamentLevel"));
            Assert.Equal(50, store.GetInt("PlayerMoney"));
        });
    }
}
