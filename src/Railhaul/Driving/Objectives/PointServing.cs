using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.UI;

namespace Railhaul.Driving;

/// <summary>What the pick-up, drop and follow counters on the train do alike when a point is reached.</summary>
internal static class PointServing
{
    public const float VanishAfter = 3f;

    public static void ProgressShow(GameObject? progress, string msg)
    {
        if (progress is null)
        {
            return;
        }

        progress.SetActive(true);
        if (progress.GetComponent<TweenPosition>() is { } tween)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }

        if (progress.Transform.ChildCount > 0 && progress.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = msg;
        }
    }

    /// <summary>Serves the point whose collider came in; false when it was already served.</summary>
    public static bool Reach(PointCounter counter, Collider point, GameObject? fade)
    {
        if (point is not BoxCollider box || !box.Enabled || counter.Served(box))
        {
            return false;
        }

        // Switched off after this physics step, so the point itself still hears the train come in.
        counter.Serve(box);
        var whole = point.Transform.Parent?.GameObject ?? point.GameObject;
        counter.Destroy(whole, VanishAfter);
        counter.ReleaseAfter(VanishAfter);
        if (fade is not null)
        {
            fade.SetActive(true);
            if (fade.GetComponent<TweenAlpha>() is { } tween)
            {
                tween.ResetToBeginning();
                tween.PlayForward();
            }
        }

        return true;
    }

    /// <summary>Lets the train go again: the counter rides on a child of the train's root.</summary>
    public static void Release(Component counter)
    {
        if (counter.Transform.Parent?.GameObject.GetComponent<TrainRigidbody>() is { } body)
        {
            body.isKinematic = false;
        }
    }
}
