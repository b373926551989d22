/*
 * Start settles which bike object the control acts on, and RLOn and RLOff then shift that bike's
 * centre-of-mass offset. Separately, EmpinarOn and EmpinarOff switch a flag that FixedUpdate turns
 * into a rising or falling currentValue. The pointer handlers and the wheelies-allowed flag only
 * record state here.
 */
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>The riding screen's wheelie control: moves the bike's centre of mass, keeps a press ramp and the wheelies-allowed flag.</summary>
public sealed class graubotao : Behaviour
{
    public GameObject? davidamotofisi;
    public bool podeEmpinar;
    public IJoystickAxes? joystick;
    public float increaseSpeed = 1f;
    public float decreaseSpeed = 1f;
    public float currentValue;
    public bool isButtonPressed;
    public GameObject? Moto;
    public GameObject[] listaMotos = [];
    public GameObject? CanvasJoystick;
    public bool botaoPressionado;
    public bool restricao_empinar;

    protected override void Start()
    {
        // The tag search runs only offline; online the field keeps its value unless the list below
        // replaces it.
        if (!Online.IsConnected(Engine)) davidamotofisi = Scene!.FindWithTag("Motos");
        // The last active entry wins over earlier ones and over the tagged bike.
        foreach (var m in listaMotos)
        {
            if (m is not null && m.ActiveInHierarchy)
            {
                Moto = m;
                davidamotofisi = m;
            }
        }
    }

    // The ramp counts physics steps, not seconds.
    protected override void FixedUpdate()
    {
        if (isButtonPressed)
        {
            currentValue += increaseSpeed;
        }
        else
        {
            // Falls to zero and no lower: 0.4 minus 1 gives 0, not -0.6.
            float v = currentValue - decreaseSpeed;
            currentValue = v > 0f ? v : 0f;
        }
    }

    public void RLOn() => MoveCentreOfMass(4.5f);

    public void RLOff() => MoveCentreOfMass(-4.5f);

    /// <summary>
    /// The shift is relative, so calls add up: two RLOn calls leave +9 until two RLOff calls undo
    /// them. Without a bike nothing moves.
    /// </summary>
    private void MoveCentreOfMass(float dz)
    {
        var moto = davidamotofisi?.GetComponent<davidamotofisi>();
        if (moto is not null) moto.centerOfMassOffset.Z += dz;
    }

    public void EmpinarOn() => isButtonPressed = true;

    public void EmpinarOff() => isButtonPressed = false;

    public void OnPointerDown()
    {
        botaoPressionado = true;
        Engine.Log.Info("Botão pressionado");
    }

    public void OnPointerUp()
    {
        botaoPressionado = false;
        Engine.Log.Info("Botão solto");
    }

    /// <summary>
    /// The restriction is checked only at this call; setting it later leaves a granted flag
    /// standing until podeEmpinarOff.
    /// </summary>
    public void podeEmpinarOn()
    {
        if (!restricao_empinar) podeEmpinar = true;
    }

    public void podeEmpinarOff() => podeEmpinar = false;
}
