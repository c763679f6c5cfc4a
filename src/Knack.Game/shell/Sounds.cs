using Knack.Engine.Audio;

namespace Knack.Shell;

/// <summary>
/// Every sound of the game, each made by the game's own synthesiser the first time it is asked for
/// (a scene that names one sound does not wait for all of them) and kept for the whole run: short,
/// soft, rounded sine and triangle voices and filtered noise, each peaking well below full scale. A host loads <see cref="All"/> into its device once at start.
/// </summary>
public static class Sounds
{
    /// <summary>The swing gauge's needle turning at an end of its arc.</summary>
    public static AudioClip GaugeTick => Bank.GaugeTick.Value;

    /// <summary>A finger's tap on the screen in a level.</summary>
    public static AudioClip Tap => Bank.Tap.Value;

    /// <summary>Level 1: the boot's kick.</summary>
    public static AudioClip Kick => Bank.Kick.Value;

    /// <summary>Level 1: the table landing (after its flip, or after a shove).</summary>
    public static AudioClip TableThud => Bank.TableThud.Value;

    /// <summary>Level 1: the shove a missed kick gives the table.</summary>
    public static AudioClip Shove => Bank.Shove.Value;

    /// <summary>Level 2: the matchbox tossed.</summary>
    public static AudioClip Whoosh => Bank.Whoosh.Value;

    /// <summary>Level 2: the matchbox landing in the cup.</summary>
    public static AudioClip CupLanding => Bank.CupLanding.Value;

    /// <summary>Level 3: a hand flipping the bottle.</summary>
    public static AudioClip Flip => Bank.Flip.Value;

    /// <summary>Level 3: the bottle landing upright.</summary>
    public static AudioClip BottleUpright => Bank.BottleUpright.Value;

    /// <summary>Level 3: the bottle falling over.</summary>
    public static AudioClip BottleFall => Bank.BottleFall.Value;

    /// <summary>Level 4: a cup taken from the stack.</summary>
    public static AudioClip CupPickup => Bank.CupPickup.Value;

    /// <summary>Level 4: a cup placed on the tower.</summary>
    public static AudioClip CupClack => Bank.CupClack.Value;

    /// <summary>Level 4: the tower collapsing.</summary>
    public static AudioClip Collapse => Bank.Collapse.Value;

    /// <summary>Confetti bursting out.</summary>
    public static AudioClip ConfettiPop => Bank.ConfettiPop.Value;

    /// <summary>The success banner.</summary>
    public static AudioClip SuccessJingle => Bank.SuccessJingle.Value;

    /// <summary>The failure banner.</summary>
    public static AudioClip MissSting => Bank.MissSting.Value;

    /// <summary>A UI button clicked.</summary>
    public static AudioClip ButtonClick => Bank.ButtonClick.Value;

    /// <summary>The demonstrations' cannon firing.</summary>
    public static AudioClip CannonShot => Bank.CannonShot.Value;

    /// <summary>A demonstration ball hitting something; its loudness follows the impact's speed.</summary>
    public static AudioClip BallImpact => Bank.BallImpact.Value;

    /// <summary>Every sound above, rendered.</summary>
    public static IReadOnlyList<AudioClip> All => Bank.All.Value;

    private static class Bank
    {
        public static readonly Lazy<AudioClip> GaugeTick = new(() => new Synth(0.04f)
            .Tone(0f, 0.04f, 2200f, 2000f, Waveform.Sine, 1f, new Envelope(0.001f, 0.008f))
            .ToClip("gauge tick", peak: 0.18f, maxVoices: 2));

        public static readonly Lazy<AudioClip> Tap = new(() => new Synth(0.06f)
            .Tone(0f, 0.06f, 950f, 600f, Waveform.Sine, 1f, new Envelope(0.001f, 0.012f))
            .Noise(0f, 0.02f, 3000f, 2000f, true, 0.3f, new Envelope(0.001f, 0.005f), seed: 2)
            .ToClip("tap", peak: 0.25f));

        public static readonly Lazy<AudioClip> Kick = new(() => new Synth(0.3f)
            .Tone(0f, 0.3f, 160f, 45f, Waveform.Sine, 1f, new Envelope(0.002f, 0.07f))
            .Noise(0f, 0.06f, 2500f, 400f, false, 1.2f, new Envelope(0.001f, 0.015f), seed: 3)
            .ToClip("kick", peak: 0.6f));

        public static readonly Lazy<AudioClip> TableThud = new(() => new Synth(0.35f)
            .Tone(0f, 0.35f, 95f, 42f, Waveform.Sine, 1f, new Envelope(0.003f, 0.09f))
            .Noise(0f, 0.12f, 900f, 200f, false, 1.5f, new Envelope(0.002f, 0.03f), seed: 4)
            .Tone(0.01f, 0.08f, 420f, 380f, Waveform.Triangle, 0.15f, new Envelope(0.001f, 0.02f))
            .ToClip("table thud", peak: 0.6f, maxVoices: 3));

        public static readonly Lazy<AudioClip> Shove = new(() => new Synth(0.3f)
            .Noise(0f, 0.3f, 300f, 1100f, true, 1f, new Envelope(0.03f, 0.09f), seed: 5)
            .Tone(0f, 0.2f, 130f, 80f, Waveform.Sine, 0.5f, new Envelope(0.01f, 0.06f))
            .ToClip("shove", peak: 0.45f));

        public static readonly Lazy<AudioClip> Whoosh = new(() => new Synth(0.45f)
            .Noise(0f, 0.45f, 350f, 2600f, true, 1f, new Envelope(0.16f, 0.12f), seed: 6)
            .ToClip("whoosh", peak: 0.4f));

        public static readonly Lazy<AudioClip> CupLanding = new(() => new Synth(0.3f)
            .Tone(0f, 0.25f, 330f, 290f, Waveform.Triangle, 0.6f, new Envelope(0.001f, 0.05f))
            .Tone(0f, 0.15f, 990f, 950f, Waveform.Sine, 0.25f, new Envelope(0.001f, 0.03f))
            .Noise(0f, 0.05f, 1800f, 900f, true, 1f, new Envelope(0.001f, 0.012f), seed: 7)
            .ToClip("cup landing", peak: 0.5f));

        public static readonly Lazy<AudioClip> Flip = new(() => new Synth(0.3f)
            .Noise(0f, 0.3f, 900f, 3200f, true, 1f, new Envelope(0.06f, 0.08f), seed: 8)
            .Tone(0f, 0.08f, 500f, 800f, Waveform.Sine, 0.4f, new Envelope(0.002f, 0.025f))
            .ToClip("flip", peak: 0.35f));

        public static readonly Lazy<AudioClip> BottleUpright = new(() => new Synth(0.35f)
            .Tone(0f, 0.35f, 720f, 700f, Waveform.Sine, 1f, new Envelope(0.001f, 0.07f))
            .Tone(0f, 0.25f, 1810f, 1790f, Waveform.Sine, 0.35f, new Envelope(0.001f, 0.04f))
            .Noise(0f, 0.03f, 2500f, 1500f, true, 0.8f, new Envelope(0.001f, 0.008f), seed: 9)
            .ToClip("bottle upright", peak: 0.45f));

        public static readonly Lazy<AudioClip> BottleFall = new(() => new Synth(0.45f)
            .Tone(0f, 0.12f, 560f, 520f, Waveform.Triangle, 0.8f, new Envelope(0.001f, 0.03f))
            .Tone(0.09f, 0.14f, 430f, 400f, Waveform.Triangle, 0.7f, new Envelope(0.001f, 0.035f))
            .Tone(0.2f, 0.25f, 350f, 330f, Waveform.Triangle, 0.5f, new Envelope(0.001f, 0.05f))
            .Noise(0f, 0.4f, 1500f, 600f, true, 0.6f, new Envelope(0.002f, 0.08f), seed: 10)
            .ToClip("bottle fall", peak: 0.45f));

        public static readonly Lazy<AudioClip> CupPickup = new(() => new Synth(0.12f)
            .Tone(0f, 0.12f, 480f, 760f, Waveform.Sine, 1f, new Envelope(0.004f, 0.03f))
            .Noise(0f, 0.03f, 2200f, 1800f, true, 0.4f, new Envelope(0.001f, 0.01f), seed: 11)
            .ToClip("cup pick-up", peak: 0.3f));

        public static readonly Lazy<AudioClip> CupClack = new(() => new Synth(0.12f)
            .Noise(0f, 0.05f, 2400f, 1900f, true, 1f, new Envelope(0.001f, 0.01f), seed: 12)
            .Tone(0f, 0.12f, 1150f, 1100f, Waveform.Triangle, 0.5f, new Envelope(0.001f, 0.022f))
            .ToClip("cup clack", peak: 0.45f));

        public static readonly Lazy<AudioClip> Collapse = new(() => MakeCollapse());

        public static readonly Lazy<AudioClip> ConfettiPop = new(() => MakeConfettiPop());

        public static readonly Lazy<AudioClip> SuccessJingle = new(() => Notes("success jingle", [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.35f, 0.4f));

        public static readonly Lazy<AudioClip> MissSting = new(() => Notes("miss sting", [392f, 311.13f], 0.16f, 0.35f, 0.35f));

        public static readonly Lazy<AudioClip> ButtonClick = new(() => new Synth(0.04f)
            .Tone(0f, 0.04f, 1500f, 1400f, Waveform.Sine, 1f, new Envelope(0.001f, 0.008f))
            .Tone(0f, 0.02f, 3000f, 2900f, Waveform.Sine, 0.3f, new Envelope(0.001f, 0.004f))
            .ToClip("button click", peak: 0.3f));

        public static readonly Lazy<AudioClip> CannonShot = new(() => new Synth(0.5f)
            .Tone(0f, 0.5f, 120f, 38f, Waveform.Sine, 1f, new Envelope(0.002f, 0.12f))
            .Noise(0f, 0.35f, 3000f, 180f, false, 1.6f, new Envelope(0.001f, 0.06f), seed: 13)
            .ToClip("cannon shot", peak: 0.5f, maxVoices: 3));

        public static readonly Lazy<AudioClip> BallImpact = new(() => new Synth(0.15f)
            .Tone(0f, 0.15f, 230f, 120f, Waveform.Sine, 1f, new Envelope(0.001f, 0.03f))
            .Noise(0f, 0.04f, 1600f, 600f, false, 1f, new Envelope(0.001f, 0.01f), seed: 14)
            .ToClip("ball impact", peak: 0.3f, maxVoices: 3));

        public static readonly Lazy<AudioClip[]> All = new(() =>
        [
            GaugeTick.Value, Tap.Value, Kick.Value, TableThud.Value, Shove.Value, Whoosh.Value, CupLanding.Value, Flip.Value,
            BottleUpright.Value, BottleFall.Value, CupPickup.Value, CupClack.Value, Collapse.Value, ConfettiPop.Value,
            SuccessJingle.Value, MissSting.Value, ButtonClick.Value, CannonShot.Value, BallImpact.Value,
        ]);

        /// <summary>Cups clattering down, lower and sparser as they fall, over a low rumble.</summary>
        private static AudioClip MakeCollapse()
        {
            var synth = new Synth(1f).Noise(0f, 1f, 500f, 150f, false, 1.2f, new Envelope(0.02f, 0.35f), seed: 15);
            float[] at = [0f, 0.07f, 0.16f, 0.22f, 0.34f, 0.45f, 0.6f];
            for (int i = 0; i < at.Length; i++)
            {
                float hz = 1150f - (90f * i);
                synth.Tone(at[i], 0.12f, hz, hz * 0.96f, Waveform.Triangle, 0.6f - (0.06f * i), new Envelope(0.001f, 0.022f))
                    .Noise(at[i], 0.04f, 2300f, 1800f, true, 0.7f, new Envelope(0.001f, 0.01f), seed: 20 + i);
            }

            return synth.ToClip("tower collapse", peak: 0.5f, maxVoices: 2);
        }

        /// <summary>A pop and a shower of soft high twinkles.</summary>
        private static AudioClip MakeConfettiPop()
        {
            var synth = new Synth(0.6f)
                .Tone(0f, 0.07f, 1400f, 350f, Waveform.Sine, 1f, new Envelope(0.001f, 0.02f))
                .Noise(0f, 0.04f, 3500f, 2000f, true, 0.8f, new Envelope(0.001f, 0.01f), seed: 16);
            float[] twinkles = [2093f, 2637f, 3136f, 2349f, 2794f];
            for (int i = 0; i < twinkles.Length; i++)
            {
                synth.Tone(0.06f + (0.08f * i), 0.15f, twinkles[i], twinkles[i], Waveform.Sine, 0.25f, new Envelope(0.002f, 0.04f));
            }

            return synth.ToClip("confetti pop", peak: 0.4f, maxVoices: 2);
        }

        /// <summary>Bell-like notes one after the other, each <paramref name="step"/> seconds after the last.</summary>
        private static AudioClip Notes(string name, float[] hz, float step, float ring, float peak)
        {
            var synth = new Synth((step * (hz.Length - 1)) + ring + 0.05f);
            for (int i = 0; i < hz.Length; i++)
            {
                synth.Tone(step * i, ring, hz[i], hz[i], Waveform.Triangle, 1f, new Envelope(0.004f, ring / 3f))
                    .Tone(step * i, ring * 0.6f, hz[i] * 2f, hz[i] * 2f, Waveform.Sine, 0.2f, new Envelope(0.002f, ring / 5f));
            }

            return synth.ToClip(name, peak, maxVoices: 2);
        }
    }
}
