using System.Diagnostics.CodeAnalysis;
using Ky.Engine.Core;

namespace Ky.Engine.Hosting;

/// <summary>
/// What a backend offers the engine and the game beyond the frame, one service per interface: the audio device, the
/// screen capture, the clipboard. A backend fills its table when it is made, or in <see cref="IEngineBackend.Start"/>
/// for what needs its window; the engine reaches the running backend's table through <see cref="EngineHost.Current"/>
/// and asks for each service when it needs it, so a service put in place of another is used from then on.
/// <para>A service that the platform does not have is absent: code that can do without it asks with
/// <see cref="TryGet{T}"/>, code that cannot with <see cref="Get{T}"/>, which names what is missing and where.
/// The table does not dispose its services: whoever made one does. Main thread only, once a host runs.</para>
/// </summary>
public sealed class PlatformServices
{
    readonly Dictionary<Type, object> m_services = [];

    /// <param name="backendName">The backend's name, as errors give it.</param>
    public PlatformServices(string backendName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(backendName);
        BackendName = backendName;
    }

    /// <summary>The backend whose services these are.</summary>
    public string BackendName { get; }

    /// <summary>
    /// Makes <paramref name="service"/> the backend's <typeparamref name="T"/>, in place of the one it had. A test or
    /// tool may stand in for a device this way; a service that holds the engine's state (the audio device's voices)
    /// is best replaced before the host starts. The service replaced stays its maker's to dispose.
    /// </summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        EngineThread.Check(nameof(Set));
        m_services[typeof(T)] = service;
    }

    /// <summary>The backend's <typeparamref name="T"/>, if it has one.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        EngineThread.Check(nameof(TryGet));
        if (m_services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>The backend's <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">The backend has none; the message names the service, the backend and what it has.</exception>
    public T Get<T>() where T : class =>
        TryGet<T>(out var service)
            ? service
            : throw new InvalidOperationException(
                $"The backend {BackendName} provides no {typeof(T).Name} service (it provides {Listed()}).");

    string Listed() =>
        m_services.Count == 0 ? "none" : string.Join(", ", m_services.Keys.Select(type => type.Name).Order(StringComparer.Ordinal));
}
