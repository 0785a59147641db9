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

    // Content is read once, at start-up: plain reflection costs less there than compiling an accessor per field,
    // or a constructor call per type.
    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

    protected override JsonObjectContract CreateObjectContract(Type objectType) => WithPlainCreator(base.CreateObjectContract(objectType));

    protected override JsonArrayContract CreateArrayContract(Type objectType) => WithPlainCreator(base.CreateArrayContract(objectType));

    protected override JsonDictionaryContract CreateDictionaryContract(Type objectType) => WithPlainCreator(base.CreateDictionaryContract(objectType));

    static T WithPlainCreator<T>(T contract) where T : JsonContract
    {
        // Only a creator that calls a constructor without arguments is replaced; the type's own, and none, stay.
        if (contract.DefaultCreator is not null && contract.CreatedType is { IsAbstract: false, IsInterface: false } type
            && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null))
            contract.DefaultCreator = () => Activator.CreateInstance(type, nonPublic: true)!;
        return contract;
    }

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        if (property.PropertyType is { } type && type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type))
            property.ObjectCreationHandling = ObjectCreationHandling.Replace;
        return property;
    }
}
