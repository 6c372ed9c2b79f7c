/*
 * Defines the calls through which a script-layer behaviour hears about the scene object it stands
 * behind. ScriptBehaviourBinder obtains the implementation from its static factory on first need,
 * keeps it, and forwards creation, enabling, first frame, disabling, destruction and pooling to
 * it. AnimatorEventDispatcher reaches the same instance by another path, through the
 * AnimatorEventNotifiler on the animator's scene object, whose binder supplies the proxy. Both
 * paths drop a notification while no proxy is available, so an implementation cannot count on
 * having seen the earlier calls.
 */
using Engine;
using Engine.UI;

namespace RORariduv.ScriptBinding;

/// <summary>
/// A behaviour written in the script layer, standing behind a <see cref="ScriptBehaviourBinder"/>. The client
/// calls the lifecycle, pool and animator-state operations; the others mirror the engine's notifications for
/// the script layer's own use. Main thread only.
/// </summary>
#pragma warning disable CA1716 // Names of the script layer's interface.
public interface IScriptBehaviourProxy
{
    object GetScriptHandle();

    /// <summary>
    /// Can be the first call on a new proxy, because the binder runs the factory when it reads its
    /// proxy. If the factory answers null at that moment the call is dropped and not replayed, so a
    /// later notification may arrive first.
    /// </summary>
    void OnCreated();

    void OnEnabled();

    void OnFirstFrame();

    void OnDisabled();

    /// <summary>
    /// Reading the proxy for this call can itself create it, when no earlier request to the factory
    /// succeeded.
    /// </summary>
    void OnDestroyed();

    void UpdateInEditor();

    void OnPooledAlloc(Component spawner);

    void OnPooledGet();

    void OnPooledRelease();

    void OnFrame();

    void OnFixedFrame();

    void OnLateFrame();

    void OnKeyFrameI(int i);

    void OnKeyFrameS(string s);

    /// <summary>
    /// The length argument carries the state's speed, so a state of speed 1.5 arrives as 1.5
    /// whatever its duration; stateHash is the short-name hash.
    /// </summary>
    void OnAnimatorStateEnter(AnimatorEventDispatcher dispatcher, int stateHash, float length);

    /// <summary>
    /// Here stateHash is the full-path hash, so it does not pair with the value given on enter. The
    /// dispatcher's currentStateInfo is set before the call and still offers the short-name hash.
    /// </summary>
    void OnAnimatorStateExit(AnimatorEventDispatcher dispatcher, int stateHash);

    void OnPointerClick(PointerEventData eventData);

    void OnPointerDown(PointerEventData eventData);

    void OnPointerUp(PointerEventData eventData);

    void OnPointerEnter(PointerEventData eventData);

    void OnPointerExit(PointerEventData eventData);

    void OnScroll(PointerEventData eventData);

    void OnInitializePotentialDrag(PointerEventData eventData);

    void OnBeginDrag(PointerEventData eventData);

    void OnDrag(PointerEventData eventData);

    void OnDrop(PointerEventData eventData);

    void OnEndDrag(PointerEventData eventData);

    void OnMove(AxisEventData eventData);

    void OnCancel(BaseEventData eventData);

    void OnDeselect(BaseEventData eventData);

    void OnSelect(BaseEventData eventData);

    void OnSubmit(BaseEventData eventData);

    void OnUpdateSelected(BaseEventData eventData);

    void OnMouseDown();

    void OnMouseDrag();

    void OnMouseEnter();

    void OnMouseExit();

    void OnMouseOver();

    void OnMouseUp();

    void OnMouseUpAsButton();

    void OnCollisionEnter(Collision collision);

    void OnCollisionExit(Collision collision);

    void OnCollisionStay(Collision collision);

    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);

    void OnTriggerStay(Collider other);

    void OnCollisionStay2D(Collision2D collision);

    void OnCollisionEnter2D(Collision2D collision);

    void OnCollisionExit2D(Collision2D collision);

    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other);

    void OnTriggerStay2D(Collider2D other);

    void OnJointBreak(float breakForce);

    void OnDrawGizmos();

    void OnDrawGizmosSelected();

    void OnGui();

    void OnTransformChildrenChanged();

    void OnTransformParentChanged();

    void OnSceneLoaded();

    void OnPostRender();

    void OnPreCull();

    void OnPreRender();

    void OnRenderImage(RenderTexture source, RenderTexture destination);

    void OnRenderObject();

    void OnWillRenderObject();

    void OnBecameInvisible();

    void OnBecameVisible();

    void OnParticleCollision(SceneObject other);

    void OnControllerColliderHit(ControllerColliderHit hit);

    void OnApplicationFocus(bool focus);

    void OnApplicationPause(bool pause);

    void OnApplicationQuit();

    void OnAnimatorIK(int layerIndex);

    void OnAnimatorMove();

    void OnBeforeTransformParentChanged();

    void OnCanvasGroupChanged();

    void OnCanvasHierarchyChanged();

    void OnDidApplyAnimationProperties();

    void OnRectSizeChanged();
}
#pragma warning restore CA1716
