using System.Collections;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Engine.Content;

/// <summary>Newtonsoft's member rules (public fields and properties, others with [JsonProperty]) with one change:
/// a list in a file replaces the initialiser's list instead of being appended to it, while nested records are
/// filled in place so their own missing fields keep the owner's initial values.</summary>
internal sealed class ContentContractResolver : DefaultContractResolver
{
    public static readonly ContentContractResolver Instance = new();

    // Content is read once, at start-up: plain reflection costs less there than compiling an accessor per field.
    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        if (property.PropertyType is { } type && type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type))
            property.ObjectCreationHandling = ObjectCreationHandling.Replace;
        return property;
    }
}
