/*
 * Checks the JSON form of two int-keyed dictionaries: a list of key and value pairs under "items",
 * written and read in the same order. Reading is strict, so one bad or repeated entry fails the
 * whole text with a FormatException.
 */
using Models.Collections;

namespace Stackline.Core.Tests.Service;

public class DictionaryRecordTests
{
    [Fact]
    public void Entries_keep_their_order_both_ways_and_an_empty_dictionary_round_trips()
    {
        // The keys are out of numeric order, so a writer that sorted them would fail here.
        var names = new Dictionary<int, string> { [2] = "Bea", [1] = "Ana María", [9] = "" };
        var text = DictionaryIntStringArray.ToJson(names);
        Assert.Equal("{\"items\":[{\"key\":2,\"value\":\"Bea\"},{\"key\":1,\"value\":\"Ana María\"},{\"key\":9,\"value\":\"\"}]}", text);
        // Comparing lists of pairs checks the order as well, which comparing the dictionaries
        // themselves would not.
        Assert.Equal(names.ToList(), DictionaryIntStringArray.FromJson(text).ToList());

        var numbers = new Dictionary<int, int> { [-1] = 5, [3] = int.MaxValue };
        var numbersText = DictionaryIntIntArray.ToJson(numbers);
        Assert.Equal("{\"items\":[{\"key\":-1,\"value\":5},{\"key\":3,\"value\":2147483647}]}", numbersText);
        Assert.Equal(numbers.ToList(), DictionaryIntIntArray.FromJson(numbersText).ToList());

        Assert.Equal("{\"items\":[]}", DictionaryIntIntArray.ToJson(new Dictionary<int, int>()));
        Assert.Empty(DictionaryIntIntArray.FromJson("{\"items\":[]}"));
        // An object without "items" reads as empty, whereas "items" of the wrong kind is an error.
        Assert.Empty(DictionaryIntStringArray.FromJson("{}"));
    }

    /// <summary>
    /// The second case repeats a pair with the same value and another key in between, and is
    /// refused all the same.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"key\":1,\"value\":\"a\"},{\"key\":1,\"value\":\"b\"}]}")]
    [InlineData("{\"items\":[{\"key\":1,\"value\":\"a\"},{\"key\":2,\"value\":\"b\"},{\"key\":1,\"value\":\"a\"}]}")]
    [InlineData("{\"items\":{\"key\":1,\"value\":\"a\"}}")]
    [InlineData("{\"items\":[null]}")]
    [InlineData("{\"items\":[{\"key\":\"1\",\"value\":\"a\"}]}")]
    [InlineData("{\"items\":[{\"key\":1,\"value\":2}]}")]
    [InlineData("[]")]
    [InlineData("")]
    public void Repeated_keys_and_other_forms_fail_the_whole_read(string text)
    {
        Assert.Throws<FormatException>(() => DictionaryIntStringArray.FromJson(text));
    }

    [Fact]
    public void A_repeated_key_fails_the_int_dictionary_too()
    {
        Assert.Throws<FormatException>(() =>
            DictionaryIntIntArray.FromJson("{\"items\":[{\"key\":4,\"value\":1},{\"key\":4,\"value\":1}]}"));
    }
}
