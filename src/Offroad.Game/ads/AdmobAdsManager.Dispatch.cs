namespace Offroad.Game.Ads;

public partial class AdmobAdsManager
{
    /// <summary>Work of one ads-network event, run later on the main thread.</summary>
    /// <remarks>Each event builds a new action, so each once-line is written at most once per event.</remarks>
    public sealed class DispatchedAction
    {
        /// <summary>False when posted; set by the first once-step.</summary>
        public bool printOnce;

        /// <summary>Writes <paramref name="line"/> through <see cref="Logging.Log"/> unless this action already wrote a once-line.</summary>
        public void Once(string line)
        {
            if (printOnce) return;
            printOnce = true;
            Logging.Log(line);
        }
    }

    /// <summary>Posts <paramref name="work"/> through the network's posting utility with a fresh print-once flag.</summary>
    /// <remarks>Called from event handlers on the network's event thread; everything <paramref name="work"/>
    /// touches is touched on the main thread only.</remarks>
    protected internal static void Dispatch(Action<DispatchedAction> work)
    {
        var action = new DispatchedAction();
        AdsServices.Network.PostToMainThread(() => work(action));
    }
}
