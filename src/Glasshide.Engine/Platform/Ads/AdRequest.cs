/*
 * Carries the options of an ad load, gathered by the nested Builder and fixed when Build is
 * called. AdUnit.BeginLoad keeps the request as LastRequest; whether the load succeeds depends on
 * the unit id and the provider's settings, not on these values.
 */
namespace Glasshide.Engine.Platform.Ads;

/// <summary>What an ad load asks for: test devices, keywords, audience flag and extra parameters.</summary>
public sealed class AdRequest
{
    /// <summary>
    /// Private, so a request can only come from the Builder, which hands over copies.
    /// </summary>
    private AdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords, bool? childDirected, IReadOnlyDictionary<string, string> extras)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        ChildDirected = childDirected;
        Extras = extras;
    }

    public IReadOnlyList<string> TestDevices { get; }

    public IReadOnlyList<string> Keywords { get; }

    /// <summary>Whether the request is tagged for child-directed treatment; null when not said.</summary>
    public bool? ChildDirected { get; }

    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>Builds a request step by step.</summary>
    public sealed class Builder
    {
        private readonly List<string> testDevices = new();
        private readonly List<string> keywords = new();
        private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
        private bool? childDirected;

        public Builder AddTestDevice(string deviceId)
        {
            testDevices.Add(deviceId);
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            keywords.Add(keyword);
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool value)
        {
            childDirected = value;
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            // A repeated key replaces the earlier value, whereas the two lists keep duplicates in
            // order.
            extras[key] = value;
            return this;
        }

        /// <summary>
        /// The collections are copied, so a builder can be changed and built again without altering
        /// requests it already made.
        /// </summary>
        public AdRequest Build() => new(testDevices.ToArray(), keywords.ToArray(), childDirected, new Dictionary<string, string>(extras));
    }
}
