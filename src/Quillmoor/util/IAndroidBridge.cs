namespace Fernhollow;

/// <summary>Calls into the platform's current Android activity, where there is one.</summary>
public interface IAndroidBridge
{
    void Call(string methodName, object?[] args);

    /// <summary>The method's result; the type's default when it cannot be called.</summary>
    T? Call<T>(string methodName, object?[] args);
}
