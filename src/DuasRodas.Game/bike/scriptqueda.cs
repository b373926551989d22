using System.Collections;
using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.bike;

/// <summary>
/// Throws the rider off on a hard collision (a ragdoll copy, the controller off) and puts them back 4.8 s later;
/// parks the bike on its stand when the rider gets off and takes it off when they get on.
/// </summary>
public sealed class scriptqueda : Behaviour
{
    public bool onBike = true;
    public bool dislodged;
    public float impactThreshold;
    public GameObject? ragdollPrefab;
    public GameObject? Painelquedas;
    public GameObject? instantiatedRagdoll;
    public bool prevOnBike;
    public bool prevDislodged;
    public GameObject? inactiveColliders;
    public davidamotofisi? davidamotofisi;
    public Rigidbody? rb;
    public GameObject? paymotos;

    /// <summary>How many times the rider was thrown off since the scene loaded (for run reports).</summary>
    internal int Crashes { get; private set; }

    protected override void Start()
    {
        davidamotofisi = GetComponent<davidamotofisi>();
        rb = GetComponent<Rigidbody>();
        StartCoroutine(BikeStand(onBike ? 1 : 0));
    }

    protected override void OnCollisionEnter(Collision collision) => Impact(collision.RelativeVelocity);

    /// <summary>A hit of the bike's body at <paramref name="relativeVelocity"/>: faster than the threshold throws the rider off.</summary>
    internal void Impact(Vector3 relativeVelocity)
    {
        if (relativeVelocity.Length() > impactThreshold && ragdollPrefab is not null) dislodged = true;
    }

    protected override void Update()
    {
        var moto = davidamotofisi!;
        if (dislodged != prevDislodged)
        {
            if (dislodged)
            {
                Crashes++;
                if (inactiveColliders is not null)
                {
                    SetWheelColliders(moto, false);
                    inactiveColliders.SetActive(true);
                    paymotos?.SetActive(false);
                    moto.Enabled = false;
                }
                else
                {
                    StartCoroutine(MotocontrollerToggle(false));
                }
                rb!.CenterOfMass = GetComponent<BoxCollider>()?.Center ?? Vector3.Zero;
                var template = ragdollPrefab!;
                // Set, not multiplied: every copy has the same size however many crashes there were.
                template.Transform.LocalScale = new Vector3(1.16f, 1.16f, 1.16f);
                instantiatedRagdoll = Engine.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
                if (Online.IsConnected(Engine) && instantiatedRagdoll.GetComponent<RagdollFollow>() is { } follow) follow.moto = moto;
                StartCoroutine(ResetPositionPlayerMoto());
                Engine.Log.Info("resetar o jogo e chamar um anuncio");
            }
            else
            {
                if (inactiveColliders is not null)
                {
                    SetWheelColliders(moto, true);
                    inactiveColliders.SetActive(false);
                    moto.Enabled = true;
                }
                else
                {
                    StartCoroutine(MotocontrollerToggle(true));
                }
                rb!.CenterOfMass = moto.centerOfMassOffset;
                if (instantiatedRagdoll is not null) Engine.Destroy(instantiatedRagdoll);
                instantiatedRagdoll = null;
            }
        }
        prevDislodged = dislodged;
        if (onBike != prevOnBike) StartCoroutine(BikeStand(onBike && !dislodged ? 1 : 0));
        prevOnBike = onBike;
    }

    private static void SetWheelColliders(davidamotofisi moto, bool on)
    {
        if (moto.motoGeometry.fPhysicsWheel?.GetComponent<SphereCollider>() is { } f) f.Enabled = on;
        if (moto.motoGeometry.rPhysicsWheel?.GetComponent<SphereCollider>() is { } r) r.Enabled = on;
    }

    internal IEnumerator ResetPositionPlayerMoto()
    {
        yield return new WaitForSeconds(4.8f);
        dislodged = false;
        // The rider comes back on the bike only if they are still riding it: one who got off meanwhile is on foot,
        // and showing the seated figure too would put a second rider on the parked bike.
        if (onBike) paymotos?.SetActive(true);
        Painelquedas?.SetActive(true);
        yield return new WaitForSeconds(6.82f);
        if (onBike) paymotos?.SetActive(true);
        Engine.Log.Info("Reset Position");
    }

    internal IEnumerator MotocontrollerToggle(bool toggle)
    {
        yield return new WaitForSeconds(0.25f);
        davidamotofisi!.Enabled = toggle;
    }

    internal IEnumerator BikeStand(int instruction)
    {
        if (instruction == 1)
        {
            float t = 0f;
            do
            {
                t += Engine.Time.DeltaTime * 5f;
                var e = Transform.EulerAngles;
                SetBodyRotation(Quaternion.Lerp(Transform.Rotation, Euler.ToQuaternion(e.X, e.Y, 0f), Mathx.Clamp01(t)));
                yield return null;
            }
            while (t <= 1f);
            davidamotofisi!.Enabled = true;
            rb!.Constraints = RigidbodyConstraints.None;
        }
        else if (instruction == 0)
        {
            float t = 0f;
            do
            {
                t += Engine.Time.DeltaTime * 5f;
                davidamotofisi!.customSteerAxis = -MathF.Abs(instruction - t);
                yield return null;
            }
            while (t <= 1f);
            davidamotofisi!.Enabled = false;
            yield return new WaitForSeconds(1f);
            float l = 0f;
            do
            {
                l += Engine.Time.DeltaTime * 5f;
                var e = Transform.EulerAngles;
                SetBodyRotation(Euler.ToQuaternion(e.X, e.Y, l * 5f));
                yield return null;
            }
            while (l <= 1f);
            var end = Transform.EulerAngles;
            SetBodyRotation(Euler.ToQuaternion(end.X, end.Y, 5f));
            rb!.Constraints = RigidbodyConstraints.FreezeAll;
        }
    }

    private void SetBodyRotation(Quaternion q)
    {
        if (rb is not null) rb.Rotation = q;
        else Transform.Rotation = q;
    }
}
