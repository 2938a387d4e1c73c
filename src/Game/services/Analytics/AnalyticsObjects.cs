/*
 * Opens, fills and closes keyed analytics events for shop purchases and advert offers, counts
 * social activations and holds the consent texts. An event is added to the analytics service
 * first, its key is kept in the object, and later writes look the event up by that key. The shop
 * event is filled within its constructor and stays open until Close, while the advert button opens
 * its event in Start and fills and closes it in OnDestroy. The service is reached through
 * Canopy.Instance and may be absent, in which case the key is -1.
 */
using HVAnalytics.Analytics;
using HVCore;
using Searchlight.Engine;

namespace HVAnalytics.Analytics
{
    /// <summary>A keyed generic event the game fills over time and closes when done.</summary>
    public class AnalyticsObjectBase
    {
        /// <summary>
        /// Stays -1 when no analytics service existed at construction; it is not requested again
        /// later.
        /// </summary>
        protected int m_key = -1;
        protected string m_eventName;

        public AnalyticsObjectBase(string eventName)
        {
            m_eventName = eventName;
            var ev = new GenericEvent();
            // Named before it is added, because the first name set also becomes the join key, so
            // the event is handed over with both in place.
            ev.SetEventName(eventName);
            m_key = Canopy.Instance.Analytics?.AddEventWithKey(ev) ?? -1;
        }

        public GenericEvent? GetGenericEvent()
        {
            var ev = Canopy.Instance.Analytics?.GetOrJoinEventWithKey<GenericEvent>(m_key);
            // Names whatever event the lookup returned, even if it is not the instance made in the
            // constructor. A join key already set is left as it is.
            ev?.SetEventName(m_eventName);
            return ev;
        }

        /// <summary>
        /// Each type numbers its own slots, so bool 0 and string 0 land in generic_bool_0 and
        /// generic_string_0 without a clash. Indexes run from 0 to 4; GenericEvent silently drops
        /// others.
        /// </summary>
        public void AddBoolParam(int index, bool value) => GetGenericEvent()?.SetBoolParam(index, value);
        public void AddIntParam(int index, int value) => GetGenericEvent()?.SetIntParam(index, value);
        public void AddStringParam(int index, string value) => GetGenericEvent()?.SetStringParam(index, value);

        public void Close() => Canopy.Instance.Analytics?.CloseEventWithKey<GenericEvent>(m_key);
    }

    /// <summary>A cosmetic bought in the shop, with what it cost, the balance left and where the player was.</summary>
    public sealed class ShopCosmeticAnalytics : AnalyticsObjectBase
    {
        public const string EVENT_NAME = "shop_cosmetic";

        public ShopCosmeticAnalytics(string customisationId, string customisationType, int cost, int remainingBalance,
            bool isRvPurchase, bool isRandomUnlock) : base(EVENT_NAME)
        {
            var progress = Canopy.Instance.GameCore?.ProgressManager;
            AddStringParam(0, customisationType);
            AddStringParam(1, customisationId);
            AddBoolParam(0, isRvPurchase);
            AddBoolParam(1, isRandomUnlock);
            AddIntParam(0, cost);
            AddIntParam(1, remainingBalance);
            // Without a game core or progress manager, level and stage are reported as 0.
            AddIntParam(2, progress?.GetCurrentLevel() ?? 0);
            AddIntParam(3, progress?.GetCurrentStage() ?? 0);
        }
    }
}

namespace HVGameplay
{
    /// <summary>Reports, when it goes away, whether the rewarded-advert offer on its button was taken.</summary>
    public sealed class InGameRVOfferedAnalyticsButton : Component
    {
        public const string EVENT_NAME = "in_game_rv_offered";

        public string m_offerReward = string.Empty;
        public string m_adLocation = string.Empty;
        /// <summary>
        /// One click is enough and nothing resets it, so later clicks change nothing.
        /// </summary>
        private bool m_accepted;
        private int m_evKey = -1;

        public void SetOfferReward(string value) => m_offerReward = value;
        public void SetAdLocation(string adLocation) => m_adLocation = adLocation;

        protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => m_accepted = true);

        protected override void Start()
        {
            // The event takes its level and stage here, so it reports where the player was when
            // the offer appeared, not when the button went away.
            var ev = new GenericEvent();
            ev.SetEventName(EVENT_NAME);
            m_evKey = Canopy.Instance.Analytics?.AddEventWithKey(ev) ?? -1;
        }

        protected override void OnDestroy()
        {
            var analytics = Canopy.Instance.Analytics;
            // A negative key means Start never ran or found no analytics, so there is no event to
            // fill.
            if (m_evKey < 0 || analytics == null)
            {
                return;
            }
            var ev = analytics.GetOrJoinEventWithKey<GenericEvent>(m_evKey);
            ev.SetEventName(EVENT_NAME);
            // Reward and location are read only now, so the setters may be called at any time
            // before destruction and the last value wins.
            ev.SetStringParam(0, m_offerReward);
            ev.SetStringParam(1, m_adLocation);
            ev.SetBoolParam(0, m_accepted);
            analytics.CloseEventWithKey<GenericEvent>(m_evKey);
        }
    }

    /// <summary>
    /// The social start-up: asks for 60 frames per second and reports app activations. No social service is
    /// linked into this build, so its initialisation completes at once.
    /// </summary>
    public sealed class Analytics : Component
    {
        public const int TargetFrameRate = 60;

        public bool SocialInitialised { get; private set; }

        /// <summary>App activations reported: one when initialised, one more at every resume.</summary>
        public int Activations { get; private set; }

        protected override void Awake() => World.TargetFrameRate = TargetFrameRate;

        /// <summary>
        /// The callback runs before Start returns. Start followed by one pause and resume gives 2
        /// activations.
        /// </summary>
        protected override void Start() => InitialiseSocial(() =>
        {
            if (SocialInitialised)
            {
                Activations++;
            }
        });

        private void InitialiseSocial(Action completed)
        {
            // Must be set before the callback runs, as the callback counts only when it is true.
            SocialInitialised = true;
            completed();
        }

        protected override void OnApplicationPause(bool paused)
        {
            // A resume that comes before Start is not counted, since the flag is still false.
            if (!paused && SocialInitialised)
            {
                Activations++;
            }
        }
    }
}

namespace HVGDPR.GDPR
{
    /// <summary>Texts of the consent pop-up; consent rules do not apply here, so nothing shows them.</summary>
    public sealed class GDPRData
    {
        public sealed class BodyLink
        {
            public string bodyKey = string.Empty;
            public string bodyNoTrackingKey = "GDPR.BodyNoTracking";
            public string linkKey = string.Empty;
            public string link = string.Empty;
        }

        public string revokeConsentIosKey = string.Empty;
        public string revokeConsentIosNoTrackingKey = "GDPR.IosRevokeConsentNoTracking";
        public string revokeConsentAndroidKey = string.Empty;
        public string titleKey = string.Empty;
        public string titleNoTrackingKey = "GDPR.TitleNoTracking";
        public string footerKey = string.Empty;
        public List<BodyLink> bodyLinks = new();
        public string version = string.Empty;
        public string acceptButton = string.Empty;
        public string privacyPolicyVersion = string.Empty;
    }
}
