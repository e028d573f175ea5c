namespace Ky.Engine.Tests.Platform;

/// <summary>Sets an environment variable of this process until disposed, then puts the old value back.</summary>
sealed class EnvironmentVariableOverride : IDisposable
{
    readonly string m_name;
    readonly string? m_saved;

    public EnvironmentVariableOverride(string name, string value)
    {
        m_name = name;
        m_saved = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    public void Dispose() => Environment.SetEnvironmentVariable(m_name, m_saved);
}
