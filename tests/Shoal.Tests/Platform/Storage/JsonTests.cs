/*
 * Round-trips a nested record through Json.Write, Json.TryRead and Json.Read. Output is compared
 * as exact text, partial input must leave the record's defaults standing, and malformed input must
 * fail in both reading forms: TryRead returns false with a message, Read throws FormatException.
 */
using Shoal.Platform;

namespace Shoal.Tests.Platform.Storage;

public class JsonTests
{
    /// <summary>
    /// The values differ from the declared positions (ADMOB comes first but is 2), so writing a
    /// position in place of the value would fail the tests.
    /// </summary>
    public enum Provider { ADMOB = 2, VANTOR = 0, VUNGLE = 3 }

    public class Popup
    {
        public bool isEnabled;
        public List<int> levelNumbers = new();
        public string message = "";
    }

    public class Record
    {
        public int version = 5;
        public Provider provider;
        public List<Provider> MenuAds = new();
        public Popup RatePopUp = new();
        public float AdsDelay = 30f;
        /// <summary>
        /// A property, not a field: the exact text expected by the write test has no Title in it.
        /// </summary>
        public string Title { get; set; } = "not a key";
    }

    [Fact]
    public void Writes_fields_in_declared_order_with_enums_as_integers()
    {
        var r = new Record { provider = Provider.VUNGLE, MenuAds = { Provider.ADMOB, Provider.VANTOR } };
        Assert.Equal("{\"version\":5,\"provider\":3,\"MenuAds\":[2,0],\"RatePopUp\":{\"isEnabled\":false,\"levelNumbers\":[],\"message\":\"\"},\"AdsDelay\":30}",
            Json.Write(r));
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        // RatePopUp is given only in part, so defaults must also survive inside a nested object.
        var text = "{\"provider\": 2, \"unknown\": {\"deep\": [1, 2]}, \"RatePopUp\": {\"levelNumbers\": [3, 7, 10]}, \"VERSION\": 9}";
        Assert.True(Json.TryRead<Record>(text, "BaseData.json", out var r, out var error), error);
        Assert.Equal(5, r.version); // keys are matched with their declared case
        Assert.Equal(Provider.ADMOB, r.provider);
        Assert.Equal(new[] { 3, 7, 10 }, r.RatePopUp.levelNumbers);
        Assert.Equal("", r.RatePopUp.message);
        Assert.Equal(30f, r.AdsDelay);
    }

    /// <summary>
    /// The literal null is valid JSON but yields no record, so it must fail like the broken texts.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 3,")]
    [InlineData("{\"version\": \"three\"}")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void Bad_text_is_reported_with_its_source(string text)
    {
        Assert.False(Json.TryRead<Record>(text, "Levels/level_3.json", out var r, out var error));
        Assert.Null(r);
        Assert.StartsWith("Levels/level_3.json: ", error);
        Assert.Throws<FormatException>(() => Json.Read<Record>(text, "x"));
    }
}
