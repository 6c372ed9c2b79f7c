using System.Collections;
using System.Globalization;
using Engine;

namespace ZORuvav;

public partial class SystemManager
{
    /// <summary>
    /// The framework's start-up order. Each service is added to this scene object and its start-up routine
    /// run to its end (it registers itself in <see cref="Services"/>) before the next step.
    /// </summary>
    private static readonly StartStep[] s_startOrder =
    [
        StartStep.Service(typeof(AssetService)),
        StartStep.Service(typeof(SceneLoader)),
        StartStep.Service(typeof(EventManager)),
        StartStep.Service(typeof(ShaderManager), static m => m.EnableShaderManager(), "SystemManager: ShaderManager"),
        StartStep.Service(typeof(QXCameraManager)),
        StartStep.Service(typeof(CustomTimeManager)),
        StartStep.Call(static m => m.InitRawResolution()),
        StartStep.Service(typeof(StageRunner)),
    ];

    /// <summary>The start-up routine: a frame's pause, the services, the wait for the download cache, then <see cref="initialized"/>.</summary>
    protected virtual IEnumerator InitSystem()
    {
        Diagnostic.Log("SystemManager InitSystem");
        yield return null;
        yield return VersionInfo.Initialize();
        yield return Initialize();

        // The engine's download cache is always ready here, so nothing is waited for.
        var waitStart = Time.RealtimeSinceStartup;
        var waited = Time.RealtimeSinceStartup - waitStart;
        Diagnostic.Log(string.Format(CultureInfo.InvariantCulture, "SystemManager StartGame Caching ready wait:{0:#.000}", waited));
        initialized = true;
    }

    /// <summary>Starts the services one after another in the framework's order.</summary>
    protected virtual IEnumerator Initialize()
    {
        Diagnostic.Log("SystemManager: Initialize Service");
        foreach (var step in s_startOrder)
        {
            if (step.When is not null && !step.When(this))
            {
                continue;
            }

            if (step.LogLine is not null)
            {
                Diagnostic.Log(step.LogLine);
            }

            if (step.Run is not null)
            {
                step.Run(this);
            }
            else
            {
                yield return StartService(step.ServiceType!);
            }
        }

        Diagnostic.Log("SystemManager: Initialize end");
    }

    /// <summary>Adds <paramref name="serviceType"/> to this scene object and runs its start-up routine to its end.</summary>
    protected IEnumerator StartService(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        var service = (ServiceBehaviour)SceneObject.AddComponent(serviceType);
        yield return service.Initialize();
    }

    /// <summary>One step of the start-up order: a service to start or a call, optionally conditional and announced.</summary>
    private sealed record StartStep(Type? ServiceType, Action<SystemManager>? Run, Func<SystemManager, bool>? When, string? LogLine)
    {
        public static StartStep Service(Type type, Func<SystemManager, bool>? when = null, string? logLine = null) => new(type, null, when, logLine);

        public static StartStep Call(Action<SystemManager> run) => new(null, run, null, null);
    }
}
