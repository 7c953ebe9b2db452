using Quorvalen.Engine;
using Quorvalen.Game.Board;

namespace Quorvalen.Game.Match;

/// <summary>
/// The match controller: the state of one match, advanced once per frame through the status machine and,
/// while playing, the turn machine.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance => GameRuntime.Current?.Instances.Get<GameManager>();

    // Match state.
    public StatusGame statusGame = StatusGame.Nothing;
    public TurnGame turnGame = TurnGame.YourTurn;
    public StatusTurnGame statusTurnGame = StatusTurnGame.Nothing;
    public bool isStartGame;
    public bool isLose;
    public bool isBot;
    public int countMoves = 3;
    public int numberTurnGame;
    public int tempNumberTurnGame = -1;
    public int countTableChoosed;
    public int countHelpUsed;
    public int maxHelpInGame = 3;
    public int tempMaxHelpInGame = -1;
    public List<int> listIDTableHelp = [];
    public float timePerTurn;
    public float tempTimePerTurn;
    public float time;
    public float timeReadyAnimation;
    public float time2;
    public float timeExtraWaitingBot;

    /// <summary>Reference aspect ratio (16:9) the boards are laid out for.</summary>
    public float tyLeChuan = 1.7777778f;

    public bool onceTime1 = true;
    public bool onceTime2 = true;
    public bool onceTime3 = true;
    public bool onceTime4 = true;
    public bool onceTime5 = true;
    public bool onceTime6;
    public bool onceTime7;
    public bool onceTime8;

    // Opponent profile, as received.
    public string nameOpponent = "";
    public int eloOpponent;
    public int winOpponent;
    public int loseOpponent;

    // Squares per colour of the hidden pieces, filled during placement.
    public int numberBlockIDColor0;
    public int numberBlockIDColor1;
    public int numberBlockIDColor2;
    public int numberBlockIDColor3;
    public int numberBlockIDColor4;
    public int numberBlockIDColor5;

    public bool isOpenFullBlockIDColor0;
    public bool isOpenFullBlockIDColor1;
    public bool isOpenFullBlockIDColor2;
    public bool isOpenFullBlockIDColor3;
    public bool isOpenFullBlockIDColor4;
    public bool isOpenFullBlockIDColor5;

    // Opponent layout: the enemy lists are the player's board's own list objects.
    public List<int> listIDColorBlockEnemy = [];
    public List<int> listTypeBlockEnemy = [];
    public GameObject? block2Enemy;
    public GameObject? block3Enemy;
    public GameObject? block4Enemy;
    public GameObject? block5Enemy;
    public GameObject? block61Enemy;
    public GameObject? block62Enemy;

    // Bot play.
    public int levelBot;
    public int maxHelpInGameBot = 3;
    public int countHelpUsedBot;
    public int countTableChoosedBot;
    public float timeBotChoosing;
    public float maxTimeBotChoosing;
    public float percentUseHelpBot;
    public bool isUseHelpBot;
    public bool isCorrectBlockBot;
    public bool isHandleLastBlock;

    // Scene references, set by the scene builder.
    public ParentTable? playerParentTable;
    public GameObject? timeSearchingForPlayer;
    public UIText? statusNetworkText;
    public GameObject? chooseObject;
    public GameObject? helpObject;
    public GameObject? rightObject;
    public GameObject? wrongObject;
    public GameObject? yourTurnUI;
    public GameObject? opponentTurnUI;
    public GameObject? helpUI;
    public SpriteRenderer? backgroundTablePlayer;
    public SpriteRenderer? backgroundTableEnemy;
    public GameObject? winUI;
    public GameObject? loseUI;
    public UIText? numberTurnGameText;
    public UIText? timePerTurnText;
    public UIImage? effectHelpUI;
    public UIImage? transtationImage;
    public UIText? namePlayerText;
    public UIText? eloPlayerText;
    public UIText? winLosePlayerText;
    public UIText? nameOpponentText;
    public UIText? eloOpponentText;
    public UIText? winLoseOpponentText;
    public GameObject? tablePlayerTransform;
    public GameObject? tableEnemyTransform;
    public GameObject? returnHomeCanvas;
    public GameObject? tableBot;

    // Looked up when the scene starts.
    public UIText? timeText;
    public UIImage? helpImage;
    public UIText? numberHelpText;
}
