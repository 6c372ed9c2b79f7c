using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// The stage runner service: shows one stage at a time. Each <see cref="ShowStage"/> starts a load routine; the
/// routines run one after another. A load leaves the old stage, loads the scene when asked, builds the new stage
/// from the template "Prefabs/StageObject" hidden, shows it, destroys the old one and enters the new one.
/// Main thread only.
/// </summary>
public class StageRunner : ServiceBehaviour, IStageRunner
{
    /// <summary>Built-in template every stage is made from.</summary>
    public const string StageTemplatePath = "Prefabs/StageObject";

    private const int UnloadTaskPriority = 100;

    private readonly Stack<StageLoadParams> _stageStack = new();
    private StageLoadParams? _currentStageParams;
    private EventHandler<CreateStageProgressChangeEventArgs>? _stageChangeProgressHandler;
    private EventHandler<StageChangeEventArgs>? _stageChangeHandler;
    private SceneObject? _stageSceneObject;
    private bool _isLoading;

    /// <summary>Offered to the script layer; the system never raises it.</summary>
    public event EventHandler<CreateStageProgressChangeEventArgs> CreateStageProgressChange
    {
        add => _stageChangeProgressHandler += value;
        remove => _stageChangeProgressHandler -= value;
    }

    /// <summary>Offered to the script layer; the system never raises it.</summary>
    public event EventHandler<StageChangeEventArgs> StageChange
    {
        add => _stageChangeHandler += value;
        remove => _stageChangeHandler -= value;
    }

    /// <summary>The stage shown or being built; null before the first.</summary>
    public IStage? CurrentStage { get; private set; }

    /// <summary>Called with the stage type and scene name when a load begins; set by the script layer.</summary>
    public Action<Type, string>? StageBegunLoadCallback { get; set; }

    /// <summary>Called after a stage has been entered; set by the script layer.</summary>
    public Action<IStage>? StageEnterCallBack { get; set; }

    /// <summary>Called before a stage is left; set by the script layer.</summary>
    public Action<IStage>? StageLeaveCallBack { get; set; }

    /// <summary>The loading screen, set by the script layer; none by default.</summary>
    public ITransition? Transition { get; set; }

    /// <summary>True while a stage load runs.</summary>
    public bool IsLoading => _isLoading;

    /// <summary>Number of saved stages.</summary>
    public int SavedStageCount => _stageStack.Count;

    /// <summary>
    /// Asks for the stage <paramref name="stageType"/> named <paramref name="sceneName"/>; with
    /// <paramref name="needloadScene"/> the scene of bundle "scene/" + name is loaded first.
    /// <paramref name="addStageCallBack"/> gets the new stage before it is built.
    /// </summary>
    public virtual void ShowStage(Type stageType, string sceneName, bool needloadScene, Action<IStage>? addStageCallBack)
    {
        ArgumentNullException.ThrowIfNull(stageType);
        ArgumentNullException.ThrowIfNull(sceneName);
        if (_stageStack.Count > 0 && needloadScene)
        {
            _stageStack.Peek().BNeedSceneLoad = true;
        }

        _currentStageParams = new StageLoadParams { StageType = stageType, BNeedSceneLoad = false, SceneName = sceneName };
        NotifyStageStep(STAGE_STEP.STAGE_STEP_INIT);
        SceneCoroutine.StartCoroutine(this, Load(stageType, sceneName, needloadScene, addStageCallBack));
    }

    /// <summary>Releases the current stage.</summary>
    public virtual void ReleaseGameStage() => CurrentStage?.Release();

    /// <summary>Saves what was last asked for on the stack.</summary>
    public void PushStage()
    {
        if (_currentStageParams is null)
        {
            Diagnostic.Warn(" can not push stage, current stage null...! ");
            return;
        }

        _stageStack.Push(_currentStageParams);
    }

    /// <summary>Shows the last saved stage again.</summary>
    public void PopStage()
    {
        if (_stageStack.Count == 0)
        {
            Diagnostic.Warn(" pop stage error, stage stack empty. ");
            return;
        }

        var saved = _stageStack.Pop();
        ShowStage(saved.StageType!, saved.SceneName ?? string.Empty, saved.BNeedSceneLoad, null);
    }

    public void ClearSavedStage() => _stageStack.Clear();

    /// <summary>A new instance of the stage template; null when the template is missing.</summary>
    public SceneObject? CreateStageObject() => _stageSceneObject is null ? null : Instantiate(_stageSceneObject);

    /// <summary>Tells the transition about a step when one is set and enabled.</summary>
    public void NotifyStageStep(STAGE_STEP step)
    {
        if (Transition is { Enable: true } transition)
        {
            transition.NotifyStageStep(step);
        }
    }

    public void NotifyBegunLoadStage(Type stageType, string sceneName) => StageBegunLoadCallback?.Invoke(stageType, sceneName);

    /// <summary>Registers as <see cref="IStageRunner"/>, then loads the stage template from the built-in resources.</summary>
    public override IEnumerator BindService()
    {
        Services.AddService<IStageRunner>(this);
        var request = Resources.LoadAsync<SceneObject>(StageTemplatePath);
        while (!request.IsDone)
        {
            yield return null;
        }

        _stageSceneObject = request.Asset as SceneObject;
        if (_stageSceneObject is null)
        {
            Diagnostic.Error("StageRunner: the stage template " + StageTemplatePath + " is missing");
        }
    }

    private IEnumerator Load(Type stageType, string sceneName, bool needloadScene, Action<IStage>? addStageCallBack)
    {
        while (_isLoading)
        {
            yield return null;
        }

        _isLoading = true;
        try
        {
            yield return GuardedRoutine.Run(
                LoadBody(stageType, sceneName, needloadScene, addStageCallBack),
                static () => true,
                e => Diagnostic.Error("StageRunner load of stage " + sceneName + " failed:" + e));
        }
        finally
        {
            _isLoading = false;
        }
    }

    private IEnumerator LoadBody(Type stageType, string sceneName, bool needloadScene, Action<IStage>? addStageCallBack)
    {
        while (Transition is { Enable: true, IsPrepared: false })
        {
            yield return null;
        }

        var last = CurrentStage;
        if (last is not null)
        {
            StageLeaveCallBack?.Invoke(last);
            last.Leave();
            if (last is BaseStage leaving)
            {
                leaving.setEventEnable(false);
                leaving.UnRegisterFromObjectRegistor();
            }
        }

        StageBegunLoadCallback?.Invoke(stageType, sceneName);
        if (needloadScene)
        {
            NotifyStageStep(STAGE_STEP.STAGE_STEP_START);
            if (Transition is { ShowAnimTime: > 0 } transition)
            {
                yield return new WaitForSeconds(transition.ShowAnimTime);
            }

            if (CurrentStage is { } current)
            {
                current.Release();
                CurrentStage = null;
                if (current is Component component && component.Exists())
                {
                    DestroyImmediate(component);
                }
            }

            NotifyStageStep(STAGE_STEP.STAGE_STEP_LOAD_SCENE);
            if (Services.GetService<ISceneLoad>() is { } loader)
            {
                loader.LoadScene(sceneName);
                while (loader.Loading)
                {
                    yield return null;
                }
            }
            else
            {
                Diagnostic.Error("StageRunner: no scene loader for scene " + sceneName);
            }

            Diagnostic.Log("Scene load end!");
        }

        var stageObject = CreateStageObject();
        if (stageObject is null)
        {
            Diagnostic.Error("StageRunner: stage " + sceneName + " cannot be made without the stage template " + StageTemplatePath);
            yield break;
        }

        stageObject.Name = "[Stage]" + sceneName;
        if (stageObject.AddComponent(stageType) is not IStage stage)
        {
            Diagnostic.Error("StageRunner: " + stageType.FullName + " is no stage");
            Destroy(stageObject);
            yield break;
        }

        CurrentStage = stage;
        if (stage is BaseStage built)
        {
            built.stageName = sceneName;
        }

        addStageCallBack?.Invoke(stage);
        stage.BindScriptType(sceneName);
        BaseStage.HideByCanvasGroup(stageObject);
        stage.setEventEnable(false);
        NotifyStageStep(STAGE_STEP.STAGE_STEP_LOAD_CONTENT);
        yield return stage.LoadStage();

        Diagnostic.Log(stageObject.Name + " is shown");
        BaseStage.ShowByCanvasGroup(stageObject);
        if (last is BaseStage previous && previous.Exists())
        {
            previous.Release();
            DestroyImmediate(previous.SceneObject);
        }

        last = null;
        var delay = stage.UnloadDelay;
        if (delay >= 0)
        {
            StartRoutine(DelayRequestUnload(delay));
        }

        stage.setEventEnable(true);
        NotifyStageStep(STAGE_STEP.STAGE_STEP_END);
        stage.Enter();
        StageEnterCallBack?.Invoke(stage);
    }

    private IEnumerator DelayRequestUnload(float delay)
    {
        yield return new WaitForSeconds(delay);
        SystemManager.getInstance()?.PostExpensiveTask(this, "StageRunner.DelayRequestUnload", static () =>
        {
            GC.Collect();
            Services.GetAssetService()?.RequestUnloadSceneUnusedAsset();
        }, UnloadTaskPriority);
    }
}
