/*
 * Collects audience details through chained Builder calls and freezes them into an AdRequest.
 * Build hands the builder to the private constructor, which copies the lists and the dictionary,
 * so a builder can be changed or reused without altering requests already built. Values are stored
 * as given, without checks.
 */
namespace Stuntfield.Engine;

public enum AdGender { Unknown, Male, Female }

/// <summary>What an ad request tells the network about the audience; built once per request.</summary>
public sealed class AdRequest
{
    AdRequest(Builder b)
    {
        TestDevices = b.testDevices.ToArray();
        Keywords = b.keywords.ToArray();
        Gender = b.gender;
        Birthday = b.birthday;
        ChildDirected = b.childDirected;
        Extras = new Dictionary<string, string>(b.extras, StringComparer.Ordinal);
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public AdGender Gender { get; }
    public DateOnly? Birthday { get; }
    public bool? ChildDirected { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    public sealed class Builder
    {
        internal readonly List<string> testDevices = new(), keywords = new();
        internal readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
        internal AdGender gender;
        internal DateOnly? birthday;
        /// <summary>
        /// Null means the tag was never set, which stays distinct from an explicit false.
        /// </summary>
        internal bool? childDirected;

        public Builder AddTestDevice(string id) { testDevices.Add(id); return this; }
        public Builder AddKeyword(string keyword) { keywords.Add(keyword); return this; }
        public Builder SetGender(AdGender value) { gender = value; return this; }
        public Builder SetBirthday(DateOnly value) { birthday = value; return this; }
        public Builder TagForChildDirectedTreatment(bool value) { childDirected = value; return this; }
        /// <summary>
        /// A repeated key overwrites the earlier value, whereas repeated keywords and test devices
        /// are kept. Keys differing in case are separate.
        /// </summary>
        public Builder AddExtra(string key, string value) { extras[key] = value; return this; }
        public AdRequest Build() => new(this);
    }
}
