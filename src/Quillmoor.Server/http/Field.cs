namespace Quillmoor.Server.Http;

/// <summary>Presence checks of request members, each failing with a 400 that names the member.</summary>
internal static class Field
{
    public static T Required<T>(T? value, string name)
        where T : class =>
        value ?? throw ApiException.Invalid($"'{name}' is missing", name);

    public static T Required<T>(T? value, string name)
        where T : struct =>
        value ?? throw ApiException.Invalid($"'{name}' is missing", name);
}
