/*
 * Checks a cache that drops its least recently used entries when a bound is passed, the bound
 * being a number of entries or, with a cost function, a sum of costs. Values that are evicted,
 * replaced or cleared go to a callback, which here records them in a list.
 */
using TableFlick.Engine.Desktop;

namespace TableFlick.Desktop.Tests.Backend;

public sealed class LruCacheTests
{
    private readonly List<string> _evicted = [];

    [Fact]
    public void The_least_recently_used_entry_goes_first()
    {
        var cache = new LruCache<string, string>(2, _evicted.Add);
        cache.Add("a", "A");
        cache.Add("b", "B");
        // This lookup counts as a use, so b becomes the oldest entry and goes when c is added.
        Assert.True(cache.TryGet("a", out _));

        cache.Add("c", "C");

        Assert.Equal(["B"], _evicted);
        Assert.True(cache.TryGet("a", out var a) && a == "A");
        Assert.False(cache.TryGet("b", out _));
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void A_clock_ticking_through_many_texts_keeps_the_count_at_capacity()
    {
        var cache = new LruCache<string, string>(8, _evicted.Add);

        for (var second = 0; second < 300; second++)
        {
            var text = $"{second / 60:00} : {second % 60:00}";
            cache.Add(text, text);
        }

        Assert.Equal(8, cache.Count);
        // The 300 texts, 00 : 00 to 04 : 59, are all different; less the 8 kept, 292 have gone.
        Assert.Equal(292, _evicted.Count);
    }

    [Fact]
    public void Replacing_a_key_releases_the_old_value_and_clearing_releases_all()
    {
        var cache = new LruCache<string, string>(4, _evicted.Add);
        cache.Add("a", "old");
        cache.Add("a", "new");
        cache.Add("b", "B");

        cache.Clear();

        // Sorted first, so the test does not depend on the order in which Clear releases values.
        Assert.Equal(["B", "new", "old"], _evicted.Order(StringComparer.Ordinal));
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void A_cost_bound_keeps_the_total_within_it_and_always_keeps_the_newest_entry()
    {
        var cache = new LruCache<string, string>(10, _evicted.Add, static value => value.Length);
        cache.Add("a", "aaaa");
        cache.Add("b", "bbbb");
        cache.Add("c", "cc");
        Assert.Equal(10, cache.Cost);

        // 4 + 4 + 2 is exactly 10 and fits; 3 more makes 13, so the oldest 4 go and 9 remain.
        cache.Add("d", "ddd");
        Assert.Equal(["aaaa"], _evicted);
        Assert.Equal(9, cache.Cost);

        cache.Add("huge", "hhhhhhhhhhhhhhhh");
        Assert.Equal(1, cache.Count);
        Assert.True(cache.TryGet("huge", out _));
        Assert.Equal(16, cache.Cost);
    }
}
