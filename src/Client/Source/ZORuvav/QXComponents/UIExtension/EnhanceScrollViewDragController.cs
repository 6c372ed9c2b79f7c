/*
 * Polls the first touch each frame and turns it into messages for a DragEnhanceView. A touch that
 * begins picks the target through RayCast, moves send their delta to it, and the end of the touch
 * sends a closing message and clears the state. SetTargetCameraAndMask must supply a live camera
 * first; until then OnFrame does nothing.
 */
using System.Numerics;
using Engine;

namespace RORariduv;

/// <summary>Turns the first touch into drag messages for the <see cref="DragEnhanceView"/> it hit through the camera.</summary>
public class EnhanceScrollViewDragController : Component
{
#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    public Vector2 lastPosition;
    public Vector2 cachedPosition;
    public SceneObject? dragTarget;
    public Camera? targetCamera;
    public int rayCastMask;
    /// <summary>
    /// Set by the first non-zero move on a target, so a plain tap sends no end message and starts
    /// no snap.
    /// </summary>
    public bool dragStart;
#pragma warning restore CA1051, IDE1006

    public void SetTargetCameraAndMask(Camera? camera, int mask)
    {
        targetCamera = camera;
        rayCastMask = mask;
    }

    /// <summary>The first object hit along the ray through <paramref name="inPos"/> that carries a <see cref="DragEnhanceView"/>.</summary>
    public SceneObject? RayCast(Camera? cam, Vector3 inPos)
    {
        if (!cam.Exists())
        {
            return null;
        }

        var r = cam!.PixelRect;
        float vx = r.Width > 0 ? (inPos.X - r.X) / r.Width : float.NaN;
        float vy = r.Height > 0 ? (inPos.Y - r.Y) / r.Height : float.NaN;
        // Written as a negated range test so that NaN, produced by a camera rectangle of zero
        // width or height, is rejected along with points outside the view.
        if (!(vx >= 0f && vx <= 1f && vy >= 0f && vy <= 1f))
        {
            return null;
        }

        foreach (var hit in Physics.RaycastAll(cam.ScreenPointToRay(inPos), 100f, rayCastMask))
        {
            var go = hit.Collider.SceneObject;
            if (go.GetComponent<DragEnhanceView>() is not null)
            {
                return go;
            }
        }

        return null;
    }

    protected override void OnFrame()
    {
        if (!targetCamera.Exists() || Input.TouchCount == 0)
        {
            return;
        }

        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                dragTarget = RayCast(targetCamera, new Vector3(Input.MousePosition, 0f));
                break;
            case TouchPhase.Moved:
                // The target is checked again on each move because it can be destroyed during the
                // drag.
                if (!dragTarget.Exists())
                {
                    break;
                }

                if (!dragStart && touch.DeltaPosition != Vector2.Zero)
                {
                    dragStart = true;
                }

                if (dragStart)
                {
                    // Methods are found by name, so these strings must match DragEnhanceView
                    // exactly, including the spelling of OnEnhaneViewDragEnd; the compiler will
                    // not catch a rename.
                    dragTarget!.SendMessage("OnEnhanceViewDrag", touch.DeltaPosition, false);
                }

                break;
            case TouchPhase.Ended:
                if (dragTarget.Exists() && dragStart)
                {
                    dragTarget!.SendMessage("OnEnhaneViewDragEnd", null, false);
                }

                dragTarget = null;
                dragStart = false;
                break;
        }
    }
}
