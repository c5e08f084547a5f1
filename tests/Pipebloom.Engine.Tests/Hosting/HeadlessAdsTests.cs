/*
 * Runs a small game component, AdUser, against the simulated ad network of the headless host.
 * AdUser creates and loads an interstitial in Start; its handlers run on the network's thread and
 * post each event to the main thread, which notes it with the frame number. Boot gives the host
 * and the component, and the tests then step frames, show the ad and close it. They check event
 * timing, and how time, sound and input behave while the ad is up.
 */
using System.Numerics;
using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Tests.Ui;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Hosting;

/// <summary>The game's side of the simulated network in the headless host: what arrives when, and the game paused under an ad.</summary>
public class HeadlessAdsTests
{
    /// <summary>
    /// A game component that uses the SDK as the game does: it loads an interstitial when it starts,
    /// and its handlers hand each event to the main thread, where it is written down with the frame.
    /// </summary>
    private sealed class AdUser : Component
    {
        /// <summary>
        /// Filled by actions posted to the main thread, as entries such as "loaded@31".
        /// </summary>
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Added to from the network's thread, with the list itself as the lock.
        /// </summary>
        public List<int> HandlerThreads { get; } = [];

        /// <summary>
        /// Null until Start has run, so a test must step at least one frame before using it.
        /// </summary>
        public IInterstitialAd? Ad { get; private set; }

        public int Backs { get; private set; }

        protected override void Start()
        {
            Ad = Engine.Platform.Ads.CreateInterstitial("test-interstitial");
            // Handlers are attached before LoadAd, so no outcome of the load can be missed.
            Ad.OnAdLoaded += (_, _) => Hand("loaded");
            Ad.OnAdFailedToLoad += (_, e) => Hand($"failed {e.Code}");
            Ad.OnAdOpening += (_, _) => Hand("opening");
            Ad.OnAdClosed += (_, _) => Hand("closed");
            Ad.LoadAd(new AdRequest());
        }

        protected override void Update()
        {
            if (Engine.Input.KeyDown(Key.Back))
            {
                Backs++;
            }
        }

        private void Hand(string what)
        {
            lock (HandlerThreads)
            {
                HandlerThreads.Add(Environment.CurrentManagedThreadId);
            }

            // The frame number is read when the posted action runs, not when the event is raised,
            // so it tells when the game hears of it.
            Engine.MainThread.Post(() => Seen.Add($"{what}@{Engine.Time.FrameCount}"));
        }
    }

    private static (HeadlessHost Host, AdUser User) Boot(SimulatedAdNetworkSettings? settings = null)
    {
        // Assigned by the scene callback while Boot loads the scene, so it is set by the time the
        // tuple is returned.
        AdUser user = null!;
        var host = new HeadlessHost(s => s.Add("ads", ctx => user = ctx.Create("user").AddComponent<AdUser>()), adSettings: settings).Boot("ads");
        return (host, user);
    }

    [Fact]
    public void Events_come_from_the_networks_thread_and_reach_the_game_at_the_same_frame_every_run()
    {
        var settings = new SimulatedAdNetworkSettings { LoadLatency = 0.5 };
        // Each run boots a new host from the same settings, so equal lists show that the timing
        // does not hang on how threads are scheduled.
        List<string> Run()
        {
            var (host, user) = Boot(settings);
            host.Step(40);
            user.Ad!.Show();
            host.Step(2);
            host.Ads.Close();
            host.Step(2);
            Assert.All(user.HandlerThreads, id => Assert.NotEqual(Environment.CurrentManagedThreadId, id));
            // Loaded, opening and closed; without the count, the thread check above would also
            // pass on an empty list.
            Assert.Equal(3, user.HandlerThreads.Count);
            return user.Seen;
        }

        // Loaded in frame 1; 0.5 s is 30 frames on, so the game hears of it at the start of frame 31. What
        // the game and the player do between frames 40 and 41 reaches the game at the start of frame 41.
        var first = Run();
        Assert.Equal(["loaded@31", "opening@41", "closed@43"], first);
        for (var run = 0; run < 5; run++)
        {
            Assert.Equal(first, Run());
        }
    }

    [Fact]
    public void The_network_is_the_engines_and_the_host_reports_its_faults_in_the_log()
    {
        var (host, user) = Boot();
        // Start creates the ad in this frame; before it there is nothing to attach the faulty
        // handler to.
        host.Step();
        user.Ad!.OnAdLoaded += (_, _) => throw new InvalidOperationException("broken handler");

        host.StepSeconds((float)host.Ads.Settings.LoadLatency);

        Assert.Same(host.Ads, host.Engine.Platform.Ads);
        Assert.Contains(host.Errors, line => line.Contains("broken handler", StringComparison.Ordinal));
    }

    [Fact]
    public void While_a_full_screen_ad_is_up_game_time_stands_still_and_the_games_time_scale_is_kept()
    {
        var (host, user) = Boot();
        // One second is 60 frames, enough for the ad to have loaded before it is shown.
        host.StepSeconds(1);
        host.Engine.Time.TimeScale = 0.5f;
        host.Step();
        user.Ad!.Show();
        host.Step();
        // Read after a frame with the ad up, when the pause has taken hold, so the two seconds
        // that follow must add nothing.
        var before = host.Engine.Time.Time;

        host.StepSeconds(2);
        Assert.True(host.Engine.Paused);
        Assert.Equal(before, host.Engine.Time.Time);
        Assert.Equal(0.5f, host.Engine.Time.TimeScale);

        Assert.True(host.Ads.Close());
        host.StepSeconds(1);
        Assert.False(host.Engine.Paused);
        // One real second at the kept scale of 0.5 adds half a second of game time.
        Assert.Equal(before + 0.5f, host.Engine.Time.Time, 3);
    }

    [Fact]
    public void While_a_full_screen_ad_is_up_the_game_is_silent_and_its_volumes_are_kept()
    {
        var (host, user) = Boot();
        var speaker = host.Get("user").AddComponent<AudioSource>();
        speaker.Clip = new AudioClip("music", 1000, 1, new float[1000]);
        // The clip lasts one second, so it must loop to be still playing when the ad comes and
        // goes.
        speaker.Loop = true;
        speaker.Volume = 0.6f;
        host.Engine.Audio.MasterVolume = 0.5f;
        speaker.Play();
        host.StepSeconds(1);
        var music = Assert.Single(host.Audio.Plays);
        // Master volume times the source's own: 0.5 * 0.6 = 0.3.
        Assert.Equal(0.3f, music.Volume, 4);

        user.Ad!.Show();
        host.Step(2);
        Assert.Equal(0f, music.Volume);
        // Silence reaches the sound being played, while the two settings keep the game's values,
        // so 0.3 can return when the ad closes.
        Assert.Equal((0.5f, 0.6f), (host.Engine.Audio.MasterVolume, speaker.Volume));

        host.Ads.Close();
        host.Step(2);
        Assert.Equal(0.3f, music.Volume, 4);
    }

    [Fact]
    public void While_a_full_screen_ad_is_up_taps_do_not_reach_the_game_and_the_back_key_goes_to_the_ad()
    {
        Button button = null!;
        AdUser user = null!;
        var host = UiScene.Boot(ui =>
        {
            var canvas = ui.Canvas();
            button = ui.Button("Play", canvas, new Vector2(400, 200));
            user = canvas.GameObject.AddComponent<AdUser>();
        });
        var clicks = new ClickCounter(button);
        host.StepSeconds(1);
        user.Ad!.Show();
        host.Step();

        host.Press("Play");
        host.Back();
        Assert.Equal(0, clicks.Count);
        Assert.Equal(0, user.Backs);
        // The back key has closed the ad instead of reaching the game.
        Assert.Null(host.Ads.FullScreenAd);

        // A frame passes so that the game is running again before the same tap and key are tried;
        // now both must count.
        host.Step();
        host.Press("Play");
        host.Back();
        Assert.Equal(1, clicks.Count);
        Assert.Equal(1, user.Backs);
    }

    [Fact]
    public void A_finger_held_when_an_ad_comes_up_is_lifted_for_the_game()
    {
        var (host, user) = Boot();
        host.StepSeconds(1);
        host.PointerDown(new Vector2(100, 100));
        host.Step();
        Assert.True(host.Engine.Input.PointerHeld);

        // The test never lifts the pointer itself, so the release seen below comes from the ad
        // taking over the screen.
        user.Ad!.Show();
        host.Step(2);

        Assert.False(host.Engine.Input.PointerHeld);
    }

    [Fact]
    public void Loads_heed_the_devices_reachability()
    {
        var (host, user) = Boot();
        // Set before the first frame, because AdUser asks for its ad in Start.
        host.Device.Reachability = NetworkReachability.NotReachable;

        host.StepSeconds(1);

        // The failure is reported in frame 31, just when a successful load would have been.
        Assert.Equal([$"failed {SimulatedAdNetwork.NetworkErrorCode}@31"], user.Seen);
        Assert.False(user.Ad!.IsLoaded());
    }

    [Fact]
    public void A_player_who_closes_ads_when_able_lets_the_game_run_on()
    {
        var (host, user) = Boot();
        host.Ads.Habit = ViewerHabit.ClosesWhenAble;
        host.StepSeconds(1);

        user.Ad!.Show();
        host.Step(2);

        Assert.Null(host.Ads.FullScreenAd);
        Assert.False(host.Engine.Paused);
        // After 60 frames the ad is shown and closed before the next one, so the game hears both
        // events in frame 61.
        Assert.Equal(["loaded@31", "opening@61", "closed@61"], user.Seen);
    }

    [Fact]
    public void The_devices_wall_clock_runs_with_the_hosts_clock()
    {
        var host = new HeadlessHost();

        host.StepSeconds(2);
        // Moves the clock without running frames. Two seconds of frames and 3600 s make the 3602 s
        // expected; the millisecond allows for rounding in the frame steps.
        host.Clock.Advance(TimeSpan.FromHours(1));

        Assert.Equal(HeadlessHost.StartOfRun + TimeSpan.FromSeconds(3602), host.Device.Now, TimeSpan.FromMilliseconds(1));
    }
}
