using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Quillmoor;

/// <summary>
/// The JSON contracts of the profile record's own types, made directly: the default resolver
/// asks every type it meets whether its built-in converters (data sets, dynamic objects, XML)
/// take it, and those questions load the framework's data, XML and expression libraries into
/// every running game. None of them takes a type of the record, so its contracts come out the
/// same: the same members in the same order, the same reading and the same text. Any other
/// type is left to the default resolver.
/// </summary>
internal sealed class ProfileContractResolver : DefaultContractResolver
{
    public static readonly ProfileContractResolver Instance = new();

    private static readonly Type[] Primitives = [typeof(string), typeof(int), typeof(bool), typeof(float), typeof(double), typeof(DateTime)];

    protected override JsonContract CreateContract(Type objectType)
    {
        ArgumentNullException.ThrowIfNull(objectType);
        if (Array.IndexOf(Primitives, objectType) >= 0)
        {
            return new JsonPrimitiveContract(objectType);
        }

        if (objectType == typeof(PlayerProfile.Data))
        {
            return Record(objectType, static () => new PlayerProfile.Data());
        }

        if (objectType == typeof(BoardData))
        {
            // a board is always read into one the reader made, never made by the serializer
            return Record(objectType, null);
        }

        if (objectType == typeof(DailyGameSave))
        {
            // read into one the reader made, like a board, so the regular game in it is checked as a board is
            return Record(objectType, null);
        }

        if (objectType == typeof(int[,]))
        {
            return new JsonArrayContract(objectType);
        }

        if (objectType == typeof(Dictionary<int, int>))
        {
            return new JsonDictionaryContract(objectType);
        }

        return base.CreateContract(objectType);
    }

    private JsonObjectContract Record(Type type, Func<object>? creator)
    {
        var contract = new JsonObjectContract(type) { MemberSerialization = MemberSerialization.OptOut, DefaultCreator = creator };
        foreach (var property in CreateProperties(type, MemberSerialization.OptOut))
        {
            contract.Properties.AddProperty(property);
        }

        return contract;
    }
}
