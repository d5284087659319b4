using System.Collections;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail;

/// <summary>
/// Brings the analytics service up at launch: waits for the network (checking once a second), asks the
/// service to check its dependencies (the answer comes on a worker thread, which only sets the ready
/// flag), and 4 seconds after the flag is first seen starts the launch report.
/// </summary>
public class FirebaseInit : Behaviour
{
    public static int loadingPercentage;
    public const string loadingString = "LOADING {0}%";

    internal bool showLoading = true;
    internal bool isOneTime = true;

    protected override void Start() => StartCoroutine(CheckInternetConnection());

    /// <summary>Checks once a second until the network is there, then starts the analytics; one routine for every check.</summary>
    private IEnumerator CheckInternetConnection()
    {
        while (true)
        {
            Log.Info("Checking Internet Connection !");
            if (Application.InternetReachability != NetworkReachability.NotReachable) break;
            Log.Info("Internet is not Connected");
            yield return Wait.Seconds(1f);
        }
        Log.Info("Internet is Connected !");
        InitializeFirebase();
    }

    public void InitializeFirebase()
    {
        Log.Info("Checking the analytics dependencies");
        var service = PlatformServices.Current.Analytics;
        var mainThread = GameObject.Runtime.MainThread;
        // the answer is handled on the main thread at the start of the frame after it came, never on the
        // worker while a frame runs (where the frame that saw it depended on the machine's load)
        var check = service.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            mainThread.Post(() => OnDependencies(service, status));
        }, TaskScheduler.Default);
        mainThread.Track(check, TimeSpan.FromSeconds(10));
    }

    private void OnDependencies(IAnalyticsService service, DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all analytics dependencies: " + status);
            return;
        }
        Log.Info("Analytics dependencies available");
        AnalyticsManager.IsFirebaseInitied = true;
        service.GetDefaultInstance();
        Interlocked.Add(ref loadingPercentage, 9);
    }

    protected override void Update()
    {
        if (!AnalyticsManager.IsFirebaseInitied || !showLoading) return;
        showLoading = false;
        Log.Info("Analytics ready");
        Log.Info("Launch report in 4 seconds");
        Invoke("HideLoading", 4f);
    }

    public void HideLoading()
    {
        if (!isOneTime) return;
        isOneTime = false;
        var manager = AnalyticsManager.instance;
        if (manager) manager!.DoAfterFirebaseInit();
    }
}
